using Kelvane.Framework;

namespace Kelvane.Resources;

/// <summary>What a resource module needs of the engine, apart from its load agents.</summary>
public interface IResourceHelper
{
    /// <summary>Reads a whole file and answers on a later frame. The address is not escaped.</summary>
    void LoadBytes(string fileUri, LoadBytesCallbacks loadBytesCallbacks, object? userData);

    void UnloadScene(string sceneAssetName, UnloadSceneCallbacks unloadSceneCallbacks, object? userData);

    /// <summary>Frees a package or an asset that a pool has released.</summary>
    void Release(object objectToRelease);
}

/// <summary>Gives the whole file, and the seconds it took.</summary>
public delegate void LoadBytesSuccessCallback(string fileUri, byte[] bytes, float duration, object? userData);

/// <summary>The file is missing or could not be read.</summary>
public delegate void LoadBytesFailureCallback(string fileUri, string errorMessage, object? userData);

/// <summary>Receives the answer of <see cref="IResourceHelper.LoadBytes"/>.</summary>
public sealed class LoadBytesCallbacks(LoadBytesSuccessCallback success, LoadBytesFailureCallback? failure = null)
{
    public LoadBytesSuccessCallback LoadBytesSuccessCallback { get; } =
        success ?? throw new FrameworkException("Load bytes success callback is invalid.");
    public LoadBytesFailureCallback? LoadBytesFailureCallback => failure;
}
