using Kelvane.Resources.Catalog;

namespace Kelvane.Resources.Loading;

/// <summary>Walks a request's dependencies before any of them is queued.</summary>
internal sealed class DependencyCheck(ResourceModule module)
{
    /// <summary>
    /// Queueing and unloading recurse along a chain of dependencies, so its length must fit the stack.
    /// </summary>
    public const int MaxDepth = 500;

    private const int Unloadable = -1;

    private readonly Dictionary<string, int> _heights = new(StringComparer.Ordinal);

    /// <summary>The resources met so far that must be downloaded first.</summary>
    public List<ResourceInfo> NotReady { get; } = [];

    /// <summary>False when the asset or any below it is unknown, unobtainable, binary or part of a cycle.</summary>
    public bool CanLoad(string assetName) => Height(assetName, depth: 1) != Unloadable;

    private int Height(string assetName, int depth)
    {
        if (_heights.TryGetValue(assetName, out var known))
            return depth + known > MaxDepth ? Unloadable : known;
        if (depth > MaxDepth || module.FindAsset(assetName) is not var (resource, dependencies))
            return Unloadable;
        if (resource.IsLoadFromBinary || !module.IsObtainable(resource))
            return Unloadable;
        if (!resource.Ready)
            NotReady.Add(resource);

        // Meeting the name again before its height is known means a cycle.
        _heights[assetName] = Unloadable;
        var height = 0;
        foreach (var dependency in dependencies)
        {
            var below = Height(dependency, depth + 1);
            if (below == Unloadable)
                return Unloadable;
            height = Math.Max(height, below + 1);
        }
        return _heights[assetName] = height;
    }
}
