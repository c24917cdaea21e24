using System.Runtime.CompilerServices;
using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Framework.Downloads;
using Kelvane.Framework.Events;
using Kelvane.Framework.Scenes;
using Kelvane.Framework.Web;
using Kelvane.Resources;

namespace Kelvane.Shell.Awaiting;

/// <summary>The framework's loads and requests as tasks, for the main thread.</summary>
/// <remarks>
/// Each call's completion travels as the user data of its operation, so any number may overlap. A failure is a
/// <see cref="FrameworkException"/> with the operation's message. A wait that a shutdown cuts short never completes.
/// </remarks>
public static class AwaitableExtension
{
    private static readonly LoadAssetCallbacks s_LoadAssetCallbacks = new(OnLoadAssetSuccess, OnLoadAssetFailure);
    private static readonly LoadBinaryCallbacks s_LoadBinaryCallbacks = new(OnLoadBinarySuccess, OnLoadBinaryFailure);

    // Each restart of the framework brings a new bus.
    private static readonly ConditionalWeakTable<EventBus, object?> s_SubscribedBuses = [];

    public static Task<bool> AwaitLoadScene(this SceneLoader scenes, string sceneAssetName) =>
        AwaitEvent<bool>(pending => scenes.Load(sceneAssetName, pending));

    /// <summary>Give the asset back with <c>UnloadAsset</c> when it is no longer needed.</summary>
    public static async Task<T> AwaitLoadAsset<T>(this ResourceComponent resources, string assetName)
        where T : class => (T)await resources.AwaitInternalLoadAsset<T>(assetName);

    /// <inheritdoc cref="AwaitLoadAsset"/>
    public static async Task<object> AwaitLoadTypeAsset(
        this ResourceComponent resources,
        string assetName,
        Type assetType
    ) => await resources.AwaitInternalLoadTypeAsset(assetName, assetType);

    /// <summary>
    /// Loads the assets one after another. The first failure ends it, and gives back those before it.
    /// </summary>
    public static async Task<object[]> AwaitLoadAssets(this ResourceComponent resources, string[] assetNames)
    {
        var assets = new List<object>(assetNames.Length);
        try
        {
            foreach (var assetName in assetNames)
                assets.Add(await resources.AwaitLoadAsset<object>(assetName));
            return [.. assets];
        }
        catch
        {
            assets.ForEach(resources.UnloadAsset);
            throw;
        }
    }

    public static async Task<byte[]> AwaitLoadBinary(this ResourceComponent resources, string assetName) =>
        await resources.AwaitInternalLoadBinary(assetName);

    /// <summary>Gives the reply's body. Without <paramref name="postData"/> the request is a GET.</summary>
    public static Task<byte[]> AwaitAddWebRequest(
        this WebRequests web,
        string webRequestUri,
        byte[]? postData = null
    ) =>
        AwaitEvent<byte[]>(pending =>
            _ = postData is null ? web.Get(webRequestUri, pending) : web.Post(webRequestUri, postData, pending)
        );

    public static Task<bool> AwaitAddDownload(
        this DownloadComponent downloads,
        string downloadPath,
        string downloadUri
    ) => AwaitEvent<bool>(pending => downloads.AddDownload(downloadPath, downloadUri, pending));

    private static Task<object> AwaitInternalLoadAsset<T>(this ResourceComponent resources, string assetName) =>
        resources.AwaitInternalLoadTypeAsset(assetName, typeof(T));

    private static Task<object> AwaitInternalLoadTypeAsset(
        this ResourceComponent resources,
        string assetName,
        Type assetType
    ) => Await<object>(pending => resources.LoadAsset(assetName, assetType, s_LoadAssetCallbacks, pending));

    private static Task<byte[]> AwaitInternalLoadBinary(this ResourceComponent resources, string assetName) =>
        Await<byte[]>(pending => resources.LoadBinary(assetName, s_LoadBinaryCallbacks, pending));

    private static Task<T> Await<T>(Action<object> start)
    {
        var pending = new Pending<T>();
        start(pending);
        return pending.Task;
    }

    private static Task<T> AwaitEvent<T>(Action<object> start)
    {
        var bus = ComponentRegistry.Require<EventBus>();
        if (s_SubscribedBuses.TryAdd(bus, null))
        {
            bus.Subscribe<SceneLoadSucceeded>(OnLoadSceneSuccess);
            bus.Subscribe<SceneLoadFailed>(OnLoadSceneFailure);
            bus.Subscribe<WebRequestSucceeded>(OnWebRequestSuccess);
            bus.Subscribe<WebRequestFailed>(OnWebRequestFailure);
            bus.Subscribe<DownloadSucceeded>(OnDownloadSuccess);
            bus.Subscribe<DownloadFailed>(OnDownloadFailure);
        }
        return Await<T>(start);
    }

    private static void Fulfil<T>(object? userData, T result) => (userData as Pending<T>)?.TrySetResult(result);

    private static void Fail<T>(object? userData, string errorMessage) =>
        (userData as Pending<T>)?.TrySetException(new FrameworkException(errorMessage));

    private static void OnLoadSceneSuccess(object? sender, SceneLoadSucceeded e) => Fulfil(e.UserData, true);

    private static void OnLoadSceneFailure(object? sender, SceneLoadFailed e) => Fail<bool>(e.UserData, e.ErrorMessage);

    private static void OnWebRequestSuccess(object? sender, WebRequestSucceeded e) => Fulfil(e.UserData, e.Bytes);

    private static void OnWebRequestFailure(object? sender, WebRequestFailed e) =>
        Fail<byte[]>(e.UserData, e.ErrorMessage);

    private static void OnDownloadSuccess(object? sender, DownloadSucceeded e) => Fulfil(e.UserData, true);

    private static void OnDownloadFailure(object? sender, DownloadFailed e) => Fail<bool>(e.UserData, e.ErrorMessage);

    private static void OnLoadAssetSuccess(string assetName, object asset, float duration, object? userData)
    {
        Log.Info("OnLoadAssetSuccess " + assetName);
        Fulfil(userData, asset);
        Log.Info("Load Success");
    }

    private static void OnLoadAssetFailure(
        string assetName,
        LoadResourceStatus status,
        string error,
        object? userData
    ) => Fail<object>(userData, error);

    private static void OnLoadBinarySuccess(string assetName, byte[] bytes, float duration, object? userData) =>
        Fulfil(userData, bytes);

    private static void OnLoadBinaryFailure(
        string assetName,
        LoadResourceStatus status,
        string error,
        object? userData
    ) => Fail<byte[]>(userData, error);

    /// <summary>A type of its own, so that nobody else's user data is taken for one.</summary>
    private sealed class Pending<T> : TaskCompletionSource<T>;
}
