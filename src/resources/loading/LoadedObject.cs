using Kelvane.Framework;
using Kelvane.Framework.Pooling;
using Kelvane.Resources.Catalog;

namespace Kelvane.Resources.Loading;

/// <summary>A pooled asset or resource. Its pool cannot release it while another of its kind depends on it.</summary>
/// <param name="kind">"Asset" or "Resource", for messages.</param>
/// <param name="name">The name in the pool and on the lock list.</param>
/// <param name="target">The loaded object.</param>
/// <param name="source">The resource it was read from.</param>
/// <param name="dependentCounts">For each target of this kind, how many loaded objects depend on it.</param>
/// <param name="resourceHelper">Gets the target back on release.</param>
internal abstract class LoadedObject(
    string kind,
    string name,
    object target,
    ResourceInfo source,
    Dictionary<object, int> dependentCounts,
    IResourceHelper resourceHelper
) : ObjectBase(name, target)
{
    public override bool CustomCanReleaseFlag => dependentCounts.GetValueOrDefault(Target) <= 0;

    protected List<object> Dependencies { get; } = [];

    /// <summary>
    /// False once an update has changed the resource: holders keep the object, but nobody new gets it.
    /// </summary>
    public bool IsFrom(ResourceInfo resource) => source.HashCode == resource.HashCode;

    protected void AddDependency(object dependency)
    {
        Dependencies.Add(dependency);
        dependentCounts[dependency] = dependentCounts.GetValueOrDefault(dependency) + 1;
    }

    protected override void Release(bool isShutdown)
    {
        if (!isShutdown)
        {
            if (dependentCounts.GetValueOrDefault(Target) is > 0 and var count)
                throw new FrameworkException($"{kind} target '{Name}' reference count is '{count}' larger than 0.");
            foreach (var dependency in Dependencies)
            {
                if (!dependentCounts.ContainsKey(dependency))
                    throw new FrameworkException(
                        $"{kind} target '{Name}' dependency asset reference count is invalid."
                    );
                dependentCounts[dependency]--;
            }
        }
        dependentCounts.Remove(Target);
        resourceHelper.Release(Target);
    }
}

/// <summary>An open package. It is spawned once for each asset that was taken from it.</summary>
internal sealed class ResourceObject(
    object target,
    ResourceInfo source,
    IResourceHelper resourceHelper,
    ResourceLoader loader
) : LoadedObject("Resource", source.ResourceName.Name, target, source, loader.ResourceDependencyCount, resourceHelper)
{
    public void AddDependencyResource(object dependencyResource)
    {
        if (
            dependencyResource != Target
            && !Dependencies.Contains(dependencyResource, ReferenceEqualityComparer.Instance)
        )
            AddDependency(dependencyResource);
    }
}

/// <summary>A loaded asset. Each of its spawns holds one spawn of every dependency.</summary>
internal sealed class AssetObject : LoadedObject
{
    private readonly object _resource;
    private readonly ResourceLoader _loader;

    public AssetObject(
        LoadResourceTaskBase task,
        object target,
        object resource,
        IResourceHelper resourceHelper,
        ResourceLoader loader
    )
        : base("Asset", task.AssetName, target, task.ResourceInfo, loader.AssetDependencyCount, resourceHelper)
    {
        _resource = resource;
        _loader = loader;
        task.DependencyAssets.ForEach(AddDependency);
    }

    /// <summary>Whether the task would load the same thing again, from the same dependency objects.</summary>
    public bool Serves(LoadResourceTaskBase task) =>
        IsFrom(task.ResourceInfo)
        && task.AssetType?.IsInstanceOfType(Target) != false
        && Dependencies.Count == task.DependencyAssets.Count
        && (
            Dependencies.Count == 0
            || Dependencies.ToHashSet(ReferenceEqualityComparer.Instance).SetEquals(task.DependencyAssets)
        );

    protected override void OnUnspawn() => Dependencies.ForEach(_loader.UnloadAsset);

    protected override void Release(bool isShutdown)
    {
        base.Release(isShutdown);
        _loader.AssetToResourceMap.Remove(Target);
        if (!isShutdown)
            _loader.ResourcePool.Unspawn(_resource);
    }
}
