namespace Kelvane.Framework;

/// <summary>The framework component through which forms and scenes are loaded.</summary>
/// <remarks>
/// A load ends in exactly one of its two callbacks, on the main thread. A failure carries its message.
/// </remarks>
public interface IAssetSource
{
    void RequestAsset(string assetName, Type assetType, int priority, Action<object> loaded, Action<string> failed);

    /// <summary>Gives back an asset that <see cref="RequestAsset"/> delivered.</summary>
    void ReturnAsset(object asset);

    /// <summary>Loads a scene and adds its objects to those that are running.</summary>
    void RequestScene(string sceneAssetName, int priority, Action loaded, Action<string> failed);
}
