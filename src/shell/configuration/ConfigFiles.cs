using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Requests;
using Kelvane.Framework;
using Kelvane.Framework.Containers;
using Kelvane.Resources.Storage;
using Kelvane.Shell.Codecs;

namespace Kelvane.Shell.Configuration;

/// <summary>The configuration files in the read-write folder.</summary>
internal static class ConfigFiles
{
    private static readonly string[] PlayerFiles =
    [
        Preferences.FileName,
        Preferences.FileName + Preferences.TemporarySuffix,
        SettingStore.FileName,
        SettingStore.FileName + Preferences.TemporarySuffix,
    ];

    private static string Root => GameEntry.Resource.ReadWritePath!;

    public static string PathOf(string file) => $"{Root}/{file}";

    /// <summary>
    /// Whether a listed name stays inside the folder, clear of the resource lists and the player's files.
    /// </summary>
    public static bool IsSafe(string file)
    {
        file = file.Replace('\\', '/');
        if (Path.IsPathRooted(file) || file.Any(char.IsControl))
            return false;
        file = Path.GetRelativePath(Root, PathOf(file)).Replace('\\', '/');
        return ResourcePaths.IsSafe(file)
            && !PlayerFiles.Contains(file.Split('/')[0].TrimEnd('.', ' '), StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Null when the file cannot be read.</summary>
    public static string? DigestOf(string path)
    {
        try
        {
            return MD5Utils.GetFileMD5(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The text, or "" when the file is missing or cannot be read.</summary>
    public static string ReadText(string path)
    {
        try
        {
            return Request.DecodeText(File.ReadAllBytes(path));
        }
        catch (Exception exception) when (IsFileError(exception))
        {
            return "";
        }
    }

    /// <summary>Replaces the file in one step. A failure is logged, and leaves the old file as it was.</summary>
    public static bool Write(string path, byte[] bytes)
    {
        try
        {
            // Listed names with this ending are refused, so the staging file is never one of them.
            StagedFile.Replace(path, FileSystemContainer.StagingSuffix, file => file.Write(bytes));
            return true;
        }
        catch (Exception exception) when (IsFileError(exception))
        {
            Log.Error(exception + "WriteFile Exception->" + path);
            return false;
        }
    }

    private static bool IsFileError(Exception exception) => StorageFault.Is(exception);
}
