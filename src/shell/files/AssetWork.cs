using Kelvane.Engine;
using Kelvane.Engine.Hosting;

namespace Kelvane.Shell.Files;

/// <summary>
/// Paths and addresses in the application's two folders. Without a path, they give the folder itself.
/// </summary>
public static class AssetWork
{
    public static string GetStreamingAssetsPath(string? path = null) =>
        Path.Combine(HostApp.StreamingFolder, path ?? "");

    public static string GetStreamingAssetsURL(string? path = null) => GetStreamingAssetsPath(path);

    public static string GetPersistentDataPath(string? path = null) =>
        Path.Combine(HostApp.PersistentFolder, path ?? "");

    public static string GetPersistentDataURL(string? path = null) => "file://" + GetPersistentDataPath(path);

    /// <summary>Where a module file, or its symbols, would lie as a loose file.</summary>
    public static string GetHotfixDLLWebPath(string assetName)
    {
        var fileName = assetName.Contains(".dll", StringComparison.Ordinal) ? "HotFixdll.bytes" : "HotFixpdb.bytes";
        var assetPath = GameEntry.Base.EditorResourceMode
            ? GetStreamingAssetsPath(assetName)
            : GetPersistentDataURL($"OrlixHotFix/HotFix/{fileName}");
        Log.Info("GetHotfixDLLWebPath, assetPath: {0}", assetPath);
        return assetPath;
    }
}
