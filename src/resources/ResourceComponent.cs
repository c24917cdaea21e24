/*
 * Adds to the base component the operations that take a game name, and the narrower asset and
 * scene requests of IAssetSource. TakeModule fetches the main module when the component is created
 * and ties six of its events to Fire, which puts them on the event bus as pooled records. Calls
 * then go down through Manager or the inherited forwarding methods, and results come back through
 * callbacks.
 */
using Kelvane.Framework;
using Kelvane.Resources.Events;

namespace Kelvane.Resources;

/// <summary>The main resource module in the scene. The shell, the forms and the game all load through it.</summary>
public sealed class ResourceComponent : ResourceComponentBase, IAssetSource
{
    private protected override string LogPrefix => "";

    /// <summary>
    /// The cast holds because TakeModule returns a ResourceManager. Before creation, Module throws
    /// a FrameworkException.
    /// </summary>
    private ResourceManager Manager => (ResourceManager)Module;

    /// <inheritdoc cref="IResourceManager.CheckResources"/>
    public void CheckResources(bool ignoreOtherVariant, string gameName, CheckResourcesCompleteCallback callback) =>
        Manager.CheckResources(ignoreOtherVariant, gameName, callback);

    /// <inheritdoc cref="IResourceManager.ApplyResources"/>
    public void ApplyResources(string resourcePackPath, string gameName, ApplyResourcesCompleteCallback callback)
    {
        // The kept update settings are written to the module again as soon as this call returns,
        // whether or not the callback has come.
        Manager.ApplyResources(resourcePackPath, gameName, AfterEvents(callback));
        ApplyUpdateSettings();
    }

    public void RemoveResourceGroup(string? resourceGroupName) => Manager.RemoveResourceGroup(resourceGroupName);

    /// <inheritdoc cref="IResourceManager.RemoveAssetInfoByResourceName"/>
    public void RemoveAssetInfoByResourceName(string resourceName) =>
        Manager.RemoveAssetInfoByResourceName(resourceName);

    /// <inheritdoc cref="IResourceManager.CheckAssetInfo"/>
    public bool CheckAssetInfo(string assetName) => Manager.CheckAssetInfo(assetName);

    /// <summary>
    /// Narrows the load callbacks to two: loaded gets only the asset and failed only the message,
    /// so the status and the duration do not reach the caller.
    /// </summary>
    void IAssetSource.RequestAsset(
        string assetName,
        Type assetType,
        int priority,
        Action<object> loaded,
        Action<string> failed
    ) =>
        LoadAsset(
            assetName,
            assetType,
            priority,
            new((_, asset, _, _) => loaded(asset), (_, _, error, _) => failed(error)),
            null
        );

    /// <summary>
    /// Takes the same object that loaded was given.
    /// </summary>
    void IAssetSource.ReturnAsset(object asset) => UnloadAsset(asset);

    void IAssetSource.RequestScene(string sceneAssetName, int priority, Action loaded, Action<string> failed) =>
        LoadScene(sceneAssetName, priority, new((_, _, _) => loaded(), (_, _, error, _) => failed(error)), null);

    private protected override ResourceModule TakeModule()
    {
        var module = ModuleRegistry.Get<ResourceManager>();
        module.ResourceApplySuccess += Fire<ResourceApplySuccessEventArgs, ApplySuccess>;
        module.ResourceApplyFailure += Fire<ResourceApplyFailureEventArgs, ApplyFailure>;
        module.ResourceUpdateStart += Fire<ResourceUpdateStartEventArgs, UpdateStart>;
        module.ResourceUpdateChanged += Fire<ResourceUpdateChangedEventArgs, UpdateChanged>;
        module.ResourceUpdateSuccess += Fire<ResourceUpdateSuccessEventArgs, UpdateSuccess>;
        module.ResourceUpdateFailure += Fire<ResourceUpdateFailureEventArgs, UpdateFailure>;
        return module;
    }
}
