using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Requests;
using Kelvane.Framework;
using Kelvane.Resources;
using Kelvane.Shell.Awaiting;
using Kelvane.Shell.Files;

namespace Kelvane.Shell.HotUpdate;

/// <summary>A list of module files, and the bytes of those that have been loaded.</summary>
internal sealed class HotFileSet(IEnumerable<string> names)
{
    private Dictionary<string, byte[]> s_assetDatas = [];

    public IReadOnlyList<string> Names { get; } = [.. names];

    /// <summary>The bytes of a file that has been loaded.</summary>
    /// <exception cref="KeyNotFoundException">It has not.</exception>
    public byte[] this[string name] => s_assetDatas[name];

    /// <summary>
    /// Loads a module file: a binary asset or, for a developer, a loose file in the streaming folder.
    /// </summary>
    public static async Task<byte[]> GetHotfixDLLBytes(string assetName)
    {
        if (GameEntry.Base.EditorResourceMode && HostApp.Platform is HostPlatform.Desktop or HostPlatform.Editor)
        {
            using var request = Request.Get(AssetWork.GetHotfixDLLWebPath(assetName));
            await request;
            return request.Error is { } error ? throw new FrameworkException(error) : request.Bytes;
        }
        var assetPath = HotUpdateComponent.AssetFolder + assetName;
        Log.Info("GetHotfixDLLBytes, assetPath: {0}", assetPath);
        return await GameEntry.Resource.AwaitLoadBinary(assetPath);
    }

    /// <summary>As <see cref="GetHotfixDLLBytes"/>, but a failure stalls start-up and gives null.</summary>
    public static async Task<byte[]?> LoadOrStall(string name, CancellationToken cancellation)
    {
        try
        {
            return await GetHotfixDLLBytes(name);
        }
        catch (FrameworkException error)
        {
            if (cancellation.IsCancellationRequested)
                return null;
            if (WasRemoved(name) && GameEntry.BuiltinData.MayCheckAgain)
                GameEntry.BuiltinData.CheckAgain();
            else
                GameEntry.BuiltinData.Stall(
                    LogLevel.Error,
                    $"Can not load the hot-update file '{name}': {error.Message}"
                );
            return null;
        }
    }

    /// <summary>
    /// Whether a load of the file failed because its copy was wrong, and was removed: it is ready no more, although the
    /// check made it so.
    /// </summary>
    internal static bool WasRemoved(string name) =>
        !GameEntry.Base.EditorResourceMode
        && GameEntry.Resource.HasAsset(HotUpdateComponent.AssetFolder + name) == HasAssetResult.NotReady;

    /// <summary>Loads the files afresh, one after another. False when one fails or the load is cancelled.</summary>
    public async Task<bool> LoadMetadataForAOTAssembly(CancellationToken cancellation)
    {
        s_assetDatas = [];
        foreach (var name in Names)
        {
            if (await LoadOrStall(name, cancellation) is not { } bytes || cancellation.IsCancellationRequested)
                return false;
            s_assetDatas[name] = bytes;
            Log.Info("dll加载完毕  dllName  " + name);
        }
        return true;
    }
}
