using Kelvane.Engine.Hosting;
using Kelvane.Framework.Downloads;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Updating;

/// <summary>Why a resource's copy could not be put in place.</summary>
/// <param name="IsLocalFault">
/// Whether the device's own storage refused: it is full, read-only or denied to this process, and would refuse the next
/// resource just the same. Otherwise the served bytes were wrong, and another try may fetch good ones.
/// </param>
internal sealed record InstallProblem(string Message, bool IsLocalFault = false)
{
    public static InstallProblem? Of(string? message) => message is null ? null : new(message);
}

/// <summary>
/// Turns a resource's served bytes into its stored copy. Each operation returns what went wrong, or null when the copy
/// is in place; it does not raise.
/// </summary>
internal sealed class ResourceInstaller(ResourceModule module)
{
    /// <summary>Takes in the file that the download service left at the resource's path.</summary>
    public InstallProblem? InstallDownload(UpdateInfo info) =>
        Attempt(info, () => Verify(info.ResourcePath, info.Resource, "downloaded"));

    public InstallProblem? InstallPackEntry(
        UpdateInfo info,
        ResourcePack pack,
        ResourcePackVersionList.Resource entry
    ) =>
        Attempt(
            info,
            () =>
            {
                if (!pack.Extract(entry, info.ResourcePath))
                    return new($"Resource '{info.ResourceName}' lies outside the data of the resource pack.");
                var packed = info.Resource with { ZipLength = entry.ZipLength, ZipHashCode = entry.ZipHashCode };
                if (Verify(info.ResourcePath, packed, "applied") is { } problem)
                    return problem;
                // Zip values that only the pack vouches for prove nothing about the content.
                return packed.IsCompressed && packed != info.Resource
                    ? InstallProblem.Of(CheckHash(info.ResourcePath, packed, "applied"))
                    : null;
            }
        );

    private static InstallProblem? Verify(string path, ReleasedResource resource, string verb)
    {
        if (ResourceFiles.LengthOf(path) is var zipLength && zipLength != resource.ZipLength)
            return new($"Resource zip length error, need '{resource.ZipLength}', {verb} '{zipLength}'.");
        if (!resource.IsCompressed)
            return InstallProblem.Of(CheckHash(path, resource, verb));
        if (ResourceFiles.Crc(path) is var crc && crc != resource.ZipHashCode)
            return new($"Resource zip hash code error, need '{resource.ZipHashCode}', {verb} '{crc}'.");
        return Decompress(path, resource.Length, verb);
    }

    private static string? CheckHash(string path, ReleasedResource resource, string verb) =>
        ResourceFiles.Crc(path, resource.LoadType, resource.HashCode) is var crc && crc != resource.HashCode
            ? $"Resource hash code error, need '{resource.HashCode}', {verb} '{crc}'."
            : null;

    private static InstallProblem? Decompress(string path, int expectedLength, string verb)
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
            return InstallProblem.Of(problem);
        }
        catch (Exception error)
        {
            return new(
                $"Unable to decompress resource '{path}' with error message '{error.Message}'.",
                StorageFault.Is(error)
            );
        }
    }

    private InstallProblem? Attempt(UpdateInfo info, Func<InstallProblem?> verify)
    {
        InstallProblem? problem;
        try
        {
            problem = verify() ?? MoveToFileSystem(info);
        }
        catch (Exception error)
        {
            problem = new(error.Message, StorageFault.Is(error));
        }
        if (problem is not null || info.Resource.UseFileSystem)
            ResourceFiles.Discard(info.ResourcePath);
        if (problem is null)
            ResourceFiles.Discard(info.ResourcePath + DownloadManager.PartialSuffix);
        return problem;
    }

    private InstallProblem? MoveToFileSystem(UpdateInfo info)
    {
        if (!info.Resource.UseFileSystem)
            return null;
        var container = module.GetFileSystem(info.Resource.FileSystemName, storageInReadOnly: false);
        if (container.WriteFile(info.TableEntry.StoredName, info.ResourcePath, out var error))
            return null;
        var problem = $"Write resource to file system '{container.FullPath}' error.";
        return error is null ? new(problem) : new($"{problem} {error.Message}", StorageFault.Is(error));
    }
}
