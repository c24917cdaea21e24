/*
 * Holds what one load needs and turns its outcome into calls: to the requester's callbacks for an
 * asset or scene, and to the parent task for a dependency. The agent reports progress and success,
 * while failures arrive through ResourceLoader.Fail. Each dependency that succeeds adds its asset
 * to the parent's DependencyAssets, and the agent holds the parent back until that list is as long
 * as DependencyTasks. For this reason DependencyTasks must be complete before the task is queued.
 */
using Kelvane.Framework.Tasks;
using Kelvane.Resources.Catalog;

namespace Kelvane.Resources.Loading;

/// <summary>The load of one asset. A request is a tree of these, with a task for every path to a dependency.</summary>
internal abstract class LoadResourceTaskBase(string assetName, ResourceInfo resourceInfo, int priority)
    : TaskBase(priority)
{
    public string AssetName => assetName;
    public ResourceInfo ResourceInfo => resourceInfo;
    public override string Description => assetName;
    /// <summary>
    /// Null accepts any type: AssetObject.Serves then matches a pooled asset whatever its class.
    /// Dependencies keep this default.
    /// </summary>
    public virtual Type? AssetType => null;
    public virtual bool IsScene => false;

    public List<LoadDependencyAssetTask> DependencyTasks { get; } = [];

    /// <summary>
    /// The dependencies loaded so far. The task holds one spawn of each until its own asset takes them over.
    /// </summary>
    public List<object> DependencyAssets { get; } = [];

    public abstract void OnLoadAssetSuccess(object asset, float duration);

    /// <summary>
    /// Called once Done is set and the spawns of loaded dependencies are returned, so an override
    /// must not use DependencyAssets.
    /// </summary>
    public abstract void OnLoadAssetFailure(LoadResourceStatus status, string errorMessage);

    public virtual void OnLoadAssetUpdate(LoadResourceProgress type, float progress) { }

    /// <summary>
    /// An override has to call this, or the count never reaches that of DependencyTasks and the
    /// task keeps waiting.
    /// </summary>
    public virtual void OnLoadDependencyAsset(string dependencyAssetName, object dependencyAsset) =>
        DependencyAssets.Add(dependencyAsset);
}

internal sealed class LoadAssetTask(
    string assetName,
    Type? assetType,
    ResourceInfo resourceInfo,
    int priority,
    LoadAssetCallbacks callbacks,
    object? userData
) : LoadResourceTaskBase(assetName, resourceInfo, priority)
{
    public override Type? AssetType => assetType;

    public override void OnLoadAssetSuccess(object asset, float duration) =>
        callbacks.LoadAssetSuccessCallback(AssetName, asset, duration, userData);

    public override void OnLoadAssetFailure(LoadResourceStatus status, string errorMessage) =>
        callbacks.LoadAssetFailureCallback?.Invoke(AssetName, status, errorMessage, userData);

    public override void OnLoadAssetUpdate(LoadResourceProgress type, float progress)
    {
        // Progress of the other stages, such as reading the package, is dropped, so the caller
        // sees values of one stage only.
        if (type == LoadResourceProgress.LoadAsset)
            callbacks.LoadAssetUpdateCallback?.Invoke(AssetName, progress, userData);
    }

    public override void OnLoadDependencyAsset(string dependencyAssetName, object dependencyAsset)
    {
        // The base call comes first so that the count includes this asset: the first of three is
        // reported as 1 of 3.
        base.OnLoadDependencyAsset(dependencyAssetName, dependencyAsset);
        callbacks.LoadAssetDependencyAssetCallback?.Invoke(
            AssetName,
            dependencyAssetName,
            DependencyAssets.Count,
            DependencyTasks.Count,
            userData
        );
    }
}

internal sealed class LoadSceneTask(
    string sceneAssetName,
    ResourceInfo resourceInfo,
    int priority,
    LoadSceneCallbacks callbacks,
    object? userData
) : LoadResourceTaskBase(sceneAssetName, resourceInfo, priority)
{
    public override bool IsScene => true;

    /// <summary>
    /// The caller gets no asset object for a scene. The loader has remembered it by name, and
    /// UnloadScene gives it back.
    /// </summary>
    public override void OnLoadAssetSuccess(object asset, float duration) =>
        callbacks.LoadSceneSuccessCallback(AssetName, duration, userData);

    public override void OnLoadAssetFailure(LoadResourceStatus status, string errorMessage) =>
        callbacks.LoadSceneFailureCallback?.Invoke(AssetName, status, errorMessage, userData);

    public override void OnLoadAssetUpdate(LoadResourceProgress type, float progress)
    {
        if (type == LoadResourceProgress.LoadScene)
            callbacks.LoadSceneUpdateCallback?.Invoke(AssetName, progress, userData);
    }

    public override void OnLoadDependencyAsset(string dependencyAssetName, object dependencyAsset)
    {
        base.OnLoadDependencyAsset(dependencyAssetName, dependencyAsset);
        callbacks.LoadSceneDependencyAssetCallback?.Invoke(
            AssetName,
            dependencyAssetName,
            DependencyAssets.Count,
            DependencyTasks.Count,
            userData
        );
    }
}

/// <summary>
/// Takes its priority from the parent, so a request of priority 5 has 5 throughout its tree.
/// </summary>
internal sealed class LoadDependencyAssetTask(
    string assetName,
    ResourceInfo resourceInfo,
    LoadResourceTaskBase mainTask,
    ResourceLoader loader
) : LoadResourceTaskBase(assetName, resourceInfo, mainTask.Priority)
{
    public override void OnLoadAssetSuccess(object asset, float duration)
    {
        // The main task is done already when another of its dependencies failed while this one was being read.
        if (mainTask.Done)
            loader.UnloadAsset(asset);
        else
            mainTask.OnLoadDependencyAsset(AssetName, asset);
    }

    /// <summary>
    /// Failing the parent repeats this one level up. An error two levels down reaches the request
    /// as a DependencyError whose message nests both names, and Fail ignores a parent that is
    /// already done, so two failing dependencies give one report.
    /// </summary>
    public override void OnLoadAssetFailure(LoadResourceStatus status, string errorMessage) =>
        loader.Fail(
            mainTask,
            LoadResourceStatus.DependencyError,
            $"Can not load dependency asset '{AssetName}', internal status '{status}', internal error message '{errorMessage}'."
        );
}
