using Kelvane.Framework;

namespace Kelvane.Resources;

public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);

public delegate void LoadFailureCallback(
    string assetName,
    LoadResourceStatus status,
    string errorMessage,
    object? userData
);

public delegate void LoadUpdateCallback(string assetName, float progress, object? userData);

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
