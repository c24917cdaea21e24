using Kelvane.Resources.Catalog;

namespace Kelvane.Resources.Loading;

/// <summary>Walks one request's dependencies before any of them is queued.</summary>
internal sealed class DependencyCheck(ResourceModule module)
{
    /// <summary>
    /// Queueing and unloading recurse along a chain of dependencies, so its length must fit the stack.
    /// </summary>
    private const int MaxDepth = 500;

    /// <summary>
    /// Every path to a dependency gets a task, so a few dozen assets can ask for more than any memory holds.
    /// </summary>
    private const int MaxTaskCount = 250_000;

    private readonly Dictionary<string, Subtree?> _subtrees = new(StringComparer.Ordinal);
    private int _taskCount;

    /// <summary>The resources met so far that must be downloaded first.</summary>
    public List<ResourceInfo> NotReady { get; } = [];

    /// <summary>
    /// False when the asset or any below it is unknown, unobtainable, binary or part of a cycle, or when the request
    /// becomes too deep or too large with it.
    /// </summary>
    public bool CanLoad(string assetName) =>
        Measure(assetName, depth: 1) is { } tree && (_taskCount += tree.TaskCount) <= MaxTaskCount;

    private Subtree? Measure(string assetName, int depth)
    {
        if (_subtrees.TryGetValue(assetName, out var known))
            return depth + known?.Height <= MaxDepth ? known : null;
        if (depth > MaxDepth || module.FindAsset(assetName) is not var (resource, dependencies))
            return null;
        if (resource.IsLoadFromBinary || !module.IsObtainable(resource))
            return null;
        if (!resource.Ready)
            NotReady.Add(resource);

        // Meeting the name again before it has been measured means a cycle.
        _subtrees[assetName] = null;
        var tree = new Subtree(Height: 0, TaskCount: 1);
        foreach (var dependency in dependencies)
        {
            if (Measure(dependency, depth + 1) is not { } below || tree.TaskCount + below.TaskCount > MaxTaskCount)
                return null;
            tree = new(Math.Max(tree.Height, below.Height + 1), tree.TaskCount + below.TaskCount);
        }
        return _subtrees[assetName] = tree;
    }

    private readonly record struct Subtree(int Height, int TaskCount);
}
