using Kelvane.Engine.Hosting;
using Kelvane.Framework.Downloads;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Updating;

/// <summary>
/// Turns a resource's served bytes into its stored copy. Each operation returns what went wrong, or null when the copy
/// is in place; it does not raise.
/// </summary>
internal sealed class ResourceInstaller(ResourceModule module)
{
    /// <summary>Takes in the file that the download service left at the resource's path.</summary>
    public string? InstallDownload(UpdateInfo info) =>
        Attempt(info, () => Verify(info.ResourcePath, info.Resource, "downloaded"));

    public string? InstallPackEntry(UpdateInfo info, ResourcePack pack, ResourcePackVersionList.Resource entry) =>
        Attempt(
            info,
            () =>
            {
                if (!pack.Extract(entry, info.ResourcePath))
                    return $"Resource '{info.ResourceName}' lies outside the data of the resource pack.";
                var packed = info.Resource with { ZipLength = entry.ZipLength, ZipHashCode = entry.ZipHashCode };
                if (Verify(info.ResourcePath, packed, "applied") is { } problem)
                    return problem;
                // Zip values that only the pack vouches for prove nothing about the content.
                return packed.IsCompressed && packed != info.Resource
                    ? CheckHash(info.ResourcePath, packed, "applied")
                    : null;
            }
        );

    private static string? Verify(string path, ReleasedResource resource, string verb)
    {
        if (ResourceFiles.LengthOf(path) is var zipLength && zipLength != resource.ZipLength)
            return $"Resource zip length error, need '{resource.ZipLength}', {verb} '{zipLength}'.";
        if (!resource.IsCompressed)
            return CheckHash(path, resource, verb);
        if (ResourceFiles.Crc(path) is var crc && crc != resource.ZipHashCode)
            return $"Resource zip hash code error, need '{resource.ZipHashCode}', {verb} '{crc}'.";
        return Decompress(path, resource.Length, verb);
    }

    private static string? CheckHash(string path, ReleasedResource resource, string verb) =>
        ResourceFiles.Crc(path, resource.LoadType, resource.HashCode) is var crc && crc != resource.HashCode
            ? $"Resource hash code error, need '{resource.HashCode}', {verb} '{crc}'."
            : null;

    private static string? Decompress(string path, int expectedLength, string verb)
    {
        string? problem = null;
        try
        {
            StagedFile.Replace(
                path,
                ResourcePaths.StagingSuffix,
                file =>
                {
                    problem = ResourceFiles.Inflate(path, file, expectedLength) switch
                    {
                        null => $"Unable to decompress resource '{path}'.",
                        var length when length != expectedLength =>
                            $"Resource length error, need '{expectedLength}', {verb} '{length}'.",
                        _ => null,
                    };
                    return problem is null;
                }
            );
            return problem;
        }
        catch (Exception error)
        {
            return $"Unable to decompress resource '{path}' with error message '{error}'.";
        }
    }

    private string? Attempt(UpdateInfo info, Func<string?> verify)
    {
        string? problem;
        try
        {
            problem = verify() ?? MoveToFileSystem(info);
        }
        catch (Exception error)
        {
            problem = error.Message;
        }
        if (problem is not null || info.Resource.UseFileSystem)
            ResourceFiles.Discard(info.ResourcePath);
        if (problem is null)
            ResourceFiles.Discard(info.ResourcePath + DownloadManager.PartialSuffix);
        return problem;
    }

    private string? MoveToFileSystem(UpdateInfo info)
    {
        if (!info.Resource.UseFileSystem)
            return null;
        var container = module.GetFileSystem(info.Resource.FileSystemName, storageInReadOnly: false);
        return container.WriteFile(info.TableEntry.StoredName, info.ResourcePath)
            ? null
            : $"Write resource to file system '{container.FullPath}' error.";
    }
}
