using System.Diagnostics;
using Kelvane.Engine;
using Kelvane.Engine.Requests;
using Kelvane.Engine.Scenes;
using Kelvane.Framework;

namespace Kelvane.Resources.Packages;

/// <summary>The resource helper of both modules. Once it is destroyed it gives no more answers.</summary>
public sealed class DefaultResourceHelper : SceneComponent, IResourceHelper
{
    public void LoadBytes(string fileUri, LoadBytesCallbacks loadBytesCallbacks, object? userData)
    {
        var start = Stopwatch.GetTimestamp();
        var request = Request.Get(fileUri);
        request.Completed += _ =>
        {
            request.Dispose();
            if (IsDestroyed)
                return;
            var duration = (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (request.Error is { } error)
                loadBytesCallbacks.LoadBytesFailureCallback?.Invoke(fileUri, error, userData);
            else
                loadBytesCallbacks.LoadBytesSuccessCallback(fileUri, request.Bytes, duration, userData);
        };
    }

    public void UnloadScene(string sceneAssetName, UnloadSceneCallbacks unloadSceneCallbacks, object? userData)
    {
        var scenes = ModuleRegistry.Find<RunningScenes>()?.Remove(sceneAssetName) ?? [];
        FrameLoop.Current.Post(() =>
        {
            Array.ForEach(scenes, scene => scene.Unload());
            if (IsDestroyed)
                return;
            if (scenes.Length > 0)
                unloadSceneCallbacks.UnloadSceneSuccessCallback(sceneAssetName, userData);
            else
                unloadSceneCallbacks.UnloadSceneFailureCallback?.Invoke(sceneAssetName, userData);
        });
    }

    /// <summary>Closes a package. An asset holds nothing but memory.</summary>
    public void Release(object objectToRelease) => (objectToRelease as IOpenResource)?.Dispose();
}
