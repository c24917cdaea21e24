using Kelvane.Framework;

namespace Kelvane.Resources;

/// <summary>The scene is running.</summary>
public delegate void LoadSceneSuccessCallback(string sceneAssetName, float duration, object? userData);

/// <summary>The unloading of a scene has ended.</summary>
public delegate void UnloadSceneCallback(string sceneAssetName, object? userData);

/// <summary>Receives a scene load, which ends in exactly one success or failure.</summary>
public sealed class LoadSceneCallbacks(
    LoadSceneSuccessCallback success,
    LoadFailureCallback? failure = null,
    LoadUpdateCallback? update = null,
    LoadDependencyAssetCallback? dependency = null
)
{
    public LoadSceneSuccessCallback LoadSceneSuccessCallback { get; } =
        success ?? throw new FrameworkException("Load scene success callback is invalid.");
    public LoadFailureCallback? LoadSceneFailureCallback => failure;
    public LoadUpdateCallback? LoadSceneUpdateCallback => update;
    public LoadDependencyAssetCallback? LoadSceneDependencyAssetCallback => dependency;
}

/// <summary>Receives the end of a scene's unloading.</summary>
public sealed class UnloadSceneCallbacks(UnloadSceneCallback success, UnloadSceneCallback? failure = null)
{
    public UnloadSceneCallback UnloadSceneSuccessCallback { get; } =
        success ?? throw new FrameworkException("Unload scene success callback is invalid.");
    public UnloadSceneCallback? UnloadSceneFailureCallback => failure;
}
