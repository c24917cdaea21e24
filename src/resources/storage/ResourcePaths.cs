using Kelvane.Engine.Hosting;
using Kelvane.Framework;
using Kelvane.Framework.Containers;
using Kelvane.Framework.Downloads;

namespace Kelvane.Resources.Storage;

/// <summary>Turns names into local paths and addresses, and decides which names may be turned into them.</summary>
public static class ResourcePaths
{
    public const string RemoteVersionListFileName = "ContentVersion.dat";
    public const string LocalVersionListFileName = "ContentList.dat";

    /// <summary>The file in the data folder whose lock keeps a second client off the folder.</summary>
    public const string LockFileName = "client.lock";

    /// <summary>Made and removed beside the lock at each start, to show that the folder takes new files.</summary>
    public const string LockProbeFileName = LockFileName + ".probe";

    internal const string BackupSuffix = ".bak";
    internal const string StagingSuffix = FileSystemContainer.StagingSuffix;

    private static readonly string[] ReservedNames =
    [
        RemoteVersionListFileName,
        RemoteVersionListFileName + BackupSuffix,
        LocalVersionListFileName,
        LocalVersionListFileName + BackupSuffix,
    ];

    // Only at the top of the folder: a game's own folder has no lock and no cache.
    private static readonly string[] ReservedTopNames = [LockFileName, LockProbeFileName, HostSettings.CacheFolderName];

    /// <summary>The name under which a server offers a resource.</summary>
    public static string RemoteFileName(ResourceName name, int hashCode) =>
        name.Variant is null
            ? $"{name.Name}.{hashCode:x8}.{ResourceName.DefaultExtension}"
            : $"{name.Name}.{name.Variant}.{hashCode:x8}.{ResourceName.DefaultExtension}";

    /// <summary>The name under which a server offers the version list with this CRC-32.</summary>
    public static string RemoteVersionListName(int hashCode) =>
        RemoteVersionListFileName.Insert(RemoteVersionListFileName.LastIndexOf('.'), $".{hashCode:x8}");

    public static string ContainerFileName(string fileSystemName) =>
        $"{fileSystemName}.{ResourceName.DefaultExtension}";

    /// <summary>Whether a relative path stays below its root and clear of the files that the client keeps there.</summary>
    /// <remarks>
    /// U+FFFD is what a byte that is not UTF-8 reads as. It is written back as three, which can make a name too long
    /// for the read-write list, and then nothing can be recorded any more.
    /// </remarks>
    public static bool IsSafe(string relativePath)
    {
        if (!StaysBelowRoot(relativePath) || relativePath.Contains('\uFFFD'))
            return false;
        var segments = relativePath.Split('/');
        return !segments.Any(IsReserved)
            && !ReservedTopNames.Contains(Trim(segments[0]), StringComparer.OrdinalIgnoreCase);
    }

    // Windows drops a segment's trailing dots and blanks, so ".. " must count as "..".
    internal static bool StaysBelowRoot(string relativePath) =>
        !relativePath.Any(c => c is '\\' or ':' || char.IsControl(c))
        && relativePath.Split('/').All(segment => segment.TrimEnd('.', ' ').Length > 0);

    /// <summary>Returns a game prefix ("" or "game/") if paths may be built from it.</summary>
    internal static string CheckPrefix(string prefix) =>
        prefix.Length == 0 || IsSafe(prefix[..^1])
            ? prefix
            : throw new FrameworkException($"Game name '{prefix[..^1]}' is invalid.");

    /// <summary>Joins by concatenation, because <c>Path.Combine</c> drops the root for a rooted name.</summary>
    internal static string Join(string root, string relativePath) =>
        (root.EndsWith('/') || root.EndsWith('\\') ? root + relativePath : $"{root}/{relativePath}").Replace('\\', '/');

    /// <summary>Puts "file:///" before a path that has no scheme. Nothing is escaped.</summary>
    internal static string ToRemotePath(string path)
    {
        path = path.Replace('\\', '/');
        return path.Contains("://") ? path : $"file:///{path}".Replace("file:////", "file:///");
    }

    /// <summary>Without a prefix the bare name is returned, which the download service refuses.</summary>
    internal static string DownloadUri(string? prefixUri, string remoteName)
    {
        if (string.IsNullOrEmpty(prefixUri))
            return remoteName;
        var isHttp =
            prefixUri.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            || prefixUri.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (isHttp)
            remoteName = string.Join('/', remoteName.Split('/').Select(Uri.EscapeDataString));
        return ToRemotePath(Join(prefixUri, remoteName));
    }

    // Case is ignored because some file systems ignore it.
    private static bool IsReserved(string segment)
    {
        segment = Trim(segment);
        return ReservedNames.Contains(segment, StringComparer.OrdinalIgnoreCase)
            || segment.EndsWith(DownloadManager.PartialSuffix, StringComparison.OrdinalIgnoreCase)
            || segment.EndsWith(StagingSuffix, StringComparison.OrdinalIgnoreCase);
    }

    // Windows drops a segment's trailing dots and blanks.
    private static string Trim(string segment) => segment.TrimEnd('.', ' ');
}
