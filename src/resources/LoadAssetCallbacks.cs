using Kelvane.Framework;

namespace Kelvane.Resources;

/// <summary>Gives the asset, which the caller must unload when it is done with it.</summary>
public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);

/// <summary>The load of an asset, a scene or a binary has failed, and holds nothing.</summary>
public delegate void LoadFailureCallback(
    string assetName,
    LoadResourceStatus status,
    string errorMessage,
    object? userData
);

/// <summary>Progress from 0 to 1.</summary>
public delegate void LoadUpdateCallback(string assetName, float progress, object? userData);

/// <summary>One more of the direct dependencies has been loaded.</summary>
public delegate void LoadDependencyAssetCallback(
    string assetName,
    string dependencyAssetName,
    int loadedCount,
    int totalCount,
    object? userData
);

/// <summary>Receives an asset load, which ends in exactly one success or failure. Durations are in seconds.</summary>
public sealed class LoadAssetCallbacks(
    LoadAssetSuccessCallback success,
    LoadFailureCallback? failure = null,
    LoadUpdateCallback? update = null,
    LoadDependencyAssetCallback? dependency = null
)
{
    public LoadAssetSuccessCallback LoadAssetSuccessCallback { get; } =
        success ?? throw new FrameworkException("Load asset success callback is invalid.");
    public LoadFailureCallback? LoadAssetFailureCallback => failure;
    public LoadUpdateCallback? LoadAssetUpdateCallback => update;
    public LoadDependencyAssetCallback? LoadAssetDependencyAssetCallback => dependency;
}
