using Kelvane.Framework.Events;

namespace Kelvane.Framework.Scenes;

/// <summary>Loads scenes by asset name, beside those that are running.</summary>
public sealed class SceneLoader : FrameworkComponent
{
    /// <summary>Ends in one <see cref="SceneLoadSucceeded"/> or <see cref="SceneLoadFailed"/>.</summary>
    public void Load(string sceneAssetName, object? userData = null)
    {
        if (string.IsNullOrEmpty(sceneAssetName))
            throw new FrameworkException("A scene needs an asset name.");
        var bus = ComponentRegistry.Require<EventBus>();
        ComponentRegistry
            .Require<IAssetSource>()
            .RequestScene(sceneAssetName, 0, () => Report(ReferencePool.Take<SceneLoadSucceeded>()), Fail);

        void Fail(string message)
        {
            var failure = ReferencePool.Take<SceneLoadFailed>();
            failure.ErrorMessage = message;
            Report(failure);
        }

        void Report(SceneLoadEvent outcome)
        {
            (outcome.SceneAssetName, outcome.UserData) = (sceneAssetName, userData);
            bus.Fire(this, outcome);
        }
    }
}
