/*
 * Checks requests, queues them as trees of tasks and keeps the records that the load agents share:
 * names in progress, dependency counts and the package behind each asset. LoadAsset and LoadScene
 * both go through Request, which returns a reason to refuse or calls Enqueue. Agents then fill the
 * pools and come back through RememberScene or Fail. A loaded asset is handed out as one spawn,
 * which UnloadAsset or UnloadScene gives back. SetObjectPoolManager must come before
 * AddLoadResourceAgentHelper, which raises without pools.
 */
using Kelvane.Framework;
using Kelvane.Framework.Pooling;
using Kelvane.Framework.Tasks;
using Kelvane.Resources.Catalog;

namespace Kelvane.Resources.Loading;

/// <summary>
/// Turns asset names into loaded assets and scenes, and keeps them in two pools until they are unused.
/// </summary>
internal sealed class ResourceLoader(ResourceModule module)
{
    /// <summary>
    /// Each entry owns one spawn of its asset, keyed by scene name.
    /// </summary>
    private readonly Dictionary<string, object> _sceneToAssetMap = new(StringComparer.Ordinal);
    private ObjectPoolManager? _objectPoolManager;
    private ObjectPool<AssetObject>? _assetPool;
    private ObjectPool<ResourceObject>? _resourcePool;

    public TaskPool<LoadResourceTaskBase> Tasks { get; } = new();
    public BinaryLoader Binaries { get; } = new(module);
    /// <summary>
    /// Raises before a manager is set, whereas UnloadAsset and CheckAssetPool read the field and do
    /// nothing or answer false.
    /// </summary>
    public ObjectPool<AssetObject> AssetPool => _assetPool ?? throw NoPools();
    public ObjectPool<ResourceObject> ResourcePool => _resourcePool ?? throw NoPools();

    /// <summary>
    /// Compared by reference, since a loaded object may define its own equality and two equal ones
    /// would then share a count.
    /// </summary>
    public Dictionary<object, int> AssetDependencyCount { get; } = new(ReferenceEqualityComparer.Instance);
    public Dictionary<object, int> ResourceDependencyCount { get; } = new(ReferenceEqualityComparer.Instance);
    public Dictionary<object, object> AssetToResourceMap { get; } = new(ReferenceEqualityComparer.Instance);
    public HashSet<string> LoadingAssetNames { get; } = new(StringComparer.Ordinal);
    public HashSet<string> LoadingResourceNames { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Reports a request that is refused at once, or raises when the caller gave no failure callback.
    /// </summary>
    public static void Refuse(
        LoadFailureCallback? failure,
        string assetName,
        LoadResourceStatus status,
        string message,
        object? userData
    )
    {
        if (failure is null)
            throw new FrameworkException(message);
        failure(assetName, status, message, userData);
    }

    public void SetObjectPoolManager(ObjectPoolManager objectPoolManager)
    {
        // Setting the same manager again must keep the pools, as creating them anew would lose
        // track of what is loaded.
        if (objectPoolManager == _objectPoolManager)
            return;
        _objectPoolManager = objectPoolManager;
        _assetPool = objectPoolManager.CreateMultiSpawnObjectPool<AssetObject>("Asset Pool");
        _resourcePool = objectPoolManager.CreateMultiSpawnObjectPool<ResourceObject>("Resource Pool");
    }

    public void AddLoadResourceAgentHelper(ILoadResourceAgentHelper agentHelper, IResourceHelper resourceHelper)
    {
        if (_objectPoolManager is null)
            throw NoPools();
        Tasks.AddAgent(new LoadResourceAgent(agentHelper, resourceHelper, this, module));
    }

    /// <summary>The main module's pools last as long as the pool service; a game's go with its loader.</summary>
    public void Shutdown(bool destroyPools)
    {
        // An agent that is reset returns its package to the pool, so the tasks end before the
        // pools are destroyed.
        Tasks.Shutdown();
        _sceneToAssetMap.Clear();
        if (!destroyPools)
            return;
        // With no manager, the null-conditional call also skips its argument, so AssetPool does
        // not raise.
        _objectPoolManager?.DestroyObjectPool(AssetPool);
        _objectPoolManager?.DestroyObjectPool(ResourcePool);
    }

    /// <summary>
    /// The order of the cases matters. When resources are updated while playing, an unready one can
    /// still be requested, so it falls through to the cases for its kind: an unready binary in a
    /// container gives BinaryOnFileSystem there and NotReady in other modes.
    /// </summary>
    public HasAssetResult HasAsset(string assetName) =>
        module.FindAsset(assetName)?.Resource switch
        {
            null => HasAssetResult.NotExist,
            { Ready: false } when module.ResourceMode != ResourceMode.UpdatableWhilePlaying => HasAssetResult.NotReady,
            { IsLoadFromBinary: true, UseFileSystem: true } => HasAssetResult.BinaryOnFileSystem,
            { IsLoadFromBinary: true } => HasAssetResult.BinaryOnDisk,
            { UseFileSystem: true } => HasAssetResult.AssetOnFileSystem,
            _ => HasAssetResult.AssetOnDisk,
        };

    public void LoadAsset(
        string assetName,
        Type? assetType,
        int priority,
        LoadAssetCallbacks callbacks,
        object? userData
    )
    {
        // The pattern matches only a reason to refuse; null means that the request is queued. The
        // task is built by a lambda because its resource is known only after the lookup.
        if (
            Request(
                assetName,
                "asset",
                "asset",
                info => new LoadAssetTask(assetName, assetType, info, priority, callbacks, userData)
            )
            is var (status, message)
        )
            Refuse(callbacks.LoadAssetFailureCallback, assetName, status, message, userData);
    }

    public void LoadScene(string sceneAssetName, int priority, LoadSceneCallbacks callbacks, object? userData)
    {
        if (
            Request(
                sceneAssetName,
                "scene",
                "scene asset",
                info => new LoadSceneTask(sceneAssetName, info, priority, callbacks, userData)
            )
            is var (status, message)
        )
            Refuse(callbacks.LoadSceneFailureCallback, sceneAssetName, status, message, userData);
    }

    public void UnloadAsset(object asset) => _assetPool?.Unspawn(asset);

    /// <summary>Gives back one spawn of each pooled asset of this name, whoever holds it.</summary>
    public void UnloadAsset(string assetName) => _assetPool?.Unspawn(assetName);

    public bool CheckAssetPool(string assetName) => _assetPool?.CanSpawnIsInUse(assetName) ?? false;

    public void UnloadScene(string sceneAssetName, UnloadSceneCallbacks callbacks, object? userData)
    {
        // Checked before the scene is taken out of the map, so that a missing helper leaves the
        // record intact.
        var helper = module.ResourceHelper ?? throw new FrameworkException("You must set resource helper first.");
        if (!_sceneToAssetMap.Remove(sceneAssetName, out var asset))
            throw new FrameworkException($"Can not find asset of scene '{sceneAssetName}'.");
        UnloadAsset(asset);
        helper.UnloadScene(sceneAssetName, callbacks, userData);
    }

    /// <summary>A scene holds one spawn however often it is loaded, since one unload ends it.</summary>
    public void RememberScene(string sceneAssetName, object asset)
    {
        // A second load of the same scene brings a second spawn. Returning the earlier one leaves
        // one, which the single unload gives back.
        if (_sceneToAssetMap.Remove(sceneAssetName, out var earlier))
            UnloadAsset(earlier);
        _sceneToAssetMap.Add(sceneAssetName, asset);
    }

    /// <summary>Ends a task with its one failure, which a dependency passes up to the request.</summary>
    public void Fail(LoadResourceTaskBase task, LoadResourceStatus status, string errorMessage)
    {
        // A task that has succeeded or failed stays that way, which keeps the outcome to one
        // report.
        if (task.Done)
            return;
        Tasks.RemoveTask(task.SerialId);
        // Spawns are returned and waiting dependencies dropped before the failure callback, which
        // may start a new load.
        Abandon(task);
        task.OnLoadAssetFailure(status, errorMessage);
    }

    private static FrameworkException NoPools() => new("You must set object pool manager first.");

    /// <summary>A dependency that an agent is working on runs to its end, and then gives its own spawn back.</summary>
    private void Abandon(LoadResourceTaskBase task)
    {
        task.Done = true;
        // Cleared right after, so that no spawn is returned twice.
        task.DependencyAssets.ForEach(UnloadAsset);
        task.DependencyAssets.Clear();
        foreach (var dependency in task.DependencyTasks)
        {
            // A finished dependency has already handed its asset to the list above. One that could
            // not be removed finds its parent done and unloads its own asset.
            if (!dependency.Done && Tasks.RemoveTask(dependency.SerialId))
                Abandon(dependency);
        }
    }

    /// <summary>Queues a request's whole tree, or returns why none of it can be.</summary>
    private (LoadResourceStatus, string)? Request(
        string name,
        string kind,
        string binaryKind,
        Func<ResourceInfo, LoadResourceTaskBase> createTask
    )
    {
        if (module.FindAsset(name) is not var (resource, dependencies))
            return (LoadResourceStatus.NotExist, $"Can not load {kind} '{name}'.");
        if (!module.IsObtainable(resource))
            return (LoadResourceStatus.NotReady, $"Can not load {kind} '{name}'.");
        if (resource.IsLoadFromBinary)
            return (LoadResourceStatus.TypeError, $"Can not load {binaryKind} '{name}' which is a binary asset.");
        // One check serves the whole request, because it adds up the task count and the unready
        // resources across all direct dependencies.
        var check = new DependencyCheck(module);
        if (Array.Find(dependencies, dependency => !check.CanLoad(dependency)) is { } failed)
            return (
                LoadResourceStatus.DependencyError,
                $"Can not load dependency asset '{failed}' when load {kind} '{name}'."
            );

        // Updates start only after the whole tree has passed, so a refused request fetches
        // nothing. The check lists dependencies alone, hence the resource itself is appended.
        foreach (var needed in check.NotReady.Append(resource).Where(info => !info.Ready))
            module.UpdateResource(needed.ResourceName);
        Enqueue(createTask(resource), dependencies);
        return null;
    }

    /// <summary>Depth first, so that every asset is offered after those it depends on.</summary>
    private void Enqueue(LoadResourceTaskBase task, string[] dependencies)
    {
        // If A needs B and C, and both need D, the order is D, B, D, C, A: five tasks, one for
        // each path. The task is added last, since an agent that saw it with no dependency tasks
        // yet would start it at once.
        foreach (var name in dependencies)
        {
            // The value is certain to exist, as CanLoad has found each name below the request; it
            // has also ruled out cycles, so the recursion ends.
            var (resource, below) = module.FindAsset(name)!.Value;
            var dependency = new LoadDependencyAssetTask(name, resource, task, this);
            task.DependencyTasks.Add(dependency);
            Enqueue(dependency, below);
        }
        Tasks.AddTask(task);
    }
}
