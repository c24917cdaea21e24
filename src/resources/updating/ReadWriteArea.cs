using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Framework;
using Kelvane.Framework.Downloads;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Updating;

/// <summary>What the read-write area holds for one resource.</summary>
internal readonly record struct ReadWriteResourceInfo(
    string? FileSystemName,
    LoadType LoadType,
    int Length,
    int HashCode
)
{
    // No bytes have length 0 and a CRC-32 other than 0, so a record with these values vouches for none.
    private const int UnsettledHashCode = -1;

    public bool UseFileSystem => !string.IsNullOrEmpty(FileSystemName);

    /// <summary>
    /// A record of a copy that is being written or removed: its loose file, the forms of it being written, and its
    /// entry in the record's container may be there, whole or not, and none is to be trusted. The next check removes
    /// them all. Older lists never hold one, and an older client reads one as a copy to be replaced.
    /// </summary>
    public static ReadWriteResourceInfo Unsettled(string? fileSystemName, LoadType loadType) =>
        new(fileSystemName, loadType, 0, UnsettledHashCode);

    public static bool IsUnsettled(int length, int hashCode) => length == 0 && hashCode != 0;
}

/// <summary>One game's share of the read-write root, and the records of its "ContentList.dat".</summary>
/// <remarks>
/// Names here carry no prefix. The prefix is fixed when the check starts, so records that are written late still reach
/// their own list after the module has been given another game's name.
/// </remarks>
internal sealed class ReadWriteArea(ResourceModule module, string prefix)
{
    private readonly SortedDictionary<ResourceName, ReadWriteResourceInfo> _records = new(
        ResourceNameComparer.Instance
    );
    private readonly SortedSet<string> _listedFileSystems = new(StringComparer.Ordinal);

    public string Prefix { get; } = ResourcePaths.CheckPrefix(prefix);

    /// <summary>Whether the list on the disk lags behind the records.</summary>
    public bool HasUnwrittenRecords { get; set; }

    /// <summary>Whether the last rewrite of this list failed and was reported, so that a repeat need not be.</summary>
    public bool IsListFailureReported { get; set; }

    public string ListPath => PathOf(ResourcePaths.LocalVersionListFileName);

    public string PathOf(string fileName) => module.PathIn(readOnly: false, Prefix + fileName);

    public string EntryName(ResourceName name) => Prefix + name.FullName;

    public void Record(ReleasedResource resource) =>
        _records[resource.Name] = new(resource.FileSystemName, resource.LoadType, resource.Length, resource.HashCode);

    /// <summary>Names a copy that is about to be written or removed, where the next check will look for it.</summary>
    public void RecordUnsettled(ResourceName name, string? fileSystemName, LoadType loadType) =>
        _records[name] = ReadWriteResourceInfo.Unsettled(fileSystemName, loadType);

    public void Forget(ResourceName name) => _records.Remove(name);

    /// <summary>
    /// Rewrites the list with a copy that was found wrong named as unsettled, so that the copy may then be removed: the
    /// list no longer vouches for it, and the next check removes whatever of it is left and fetches it again.
    /// </summary>
    /// <exception cref="FrameworkException">The list cannot be written. It is tried again at the next rewrite.</exception>
    public void Unsettle(ResourceName name, string? fileSystemName, LoadType loadType)
    {
        RecordUnsettled(name, fileSystemName, loadType);
        HasUnwrittenRecords = true;
        GenerateReadWriteVersionList();
    }

    /// <summary>Deletes a resource's loose file and the forms of it being written, raising what the disk refuses.</summary>
    public void DeleteLooseCopies(ResourceName name)
    {
        var path = PathOf(name.FullName);
        ResourceFiles.Delete(path + DownloadManager.PartialSuffix);
        ResourceFiles.Delete(path + ResourcePaths.StagingSuffix);
        ResourceFiles.Delete(path);
    }

    /// <summary>
    /// Deletes what a stopped write of the two lists leaves beside them. Nothing else writes those files between the
    /// fetch of the remote list and the check.
    /// </summary>
    public void DiscardStagedLists()
    {
        ResourceFiles.Discard(ListPath + ResourcePaths.StagingSuffix);
        foreach (var path in VersionListProcessor.StagedFormsOf(PathOf(ResourcePaths.RemoteVersionListFileName)))
            ResourceFiles.Discard(path);
    }

    /// <summary>Puts a left-over backup in place of the list, if it is a list. One that is not is deleted.</summary>
    public bool TryRecoverReadWriteVersionList()
    {
        var backupPath = ListPath + ResourcePaths.BackupSuffix;
        try
        {
            if (!File.Exists(backupPath))
                return false;
            if (ReadList(File.ReadAllBytes(backupPath), backupPath, "The list beside it is used.") is null)
            {
                File.Delete(backupPath);
                return false;
            }
            File.Move(backupPath, ListPath, overwrite: true);
            return true;
        }
        catch (Exception error) when (StorageFault.Is(error))
        {
            return false;
        }
    }

    /// <summary>
    /// The entries of the list, or null when it is not one: it is then set aside with a warning that names it, its
    /// copies count as unknown, and the next rewrite replaces it.
    /// </summary>
    public (ResourceName Name, LocalVersionInfo Info)[]? ReadList(byte[] bytes, string path, string consequence)
    {
        try
        {
            var entries = module.ReadWriteVersionListSerializer!.Parse(new MemoryStream(bytes), "read write", Entries);
            if (entries.DistinctBy(entry => entry.Name, ResourceNameComparer.Instance).Count() != entries.Length)
                throw new FrameworkException("A resource is named twice.");
            return entries;
        }
        catch (FrameworkException error)
        {
            Log.Warning(
                $"'{path}' is set aside, as it is not a read-write version list: {error.Message} {consequence}"
            );
            HasUnwrittenRecords = true;
            return null;
        }
    }

    /// <summary>The entries of a local list, each with its container.</summary>
    public static (ResourceName Name, LocalVersionInfo Info)[] Entries(LocalVersionList list) =>
        [
            .. list.Resources.Zip(
                Release.FileSystemNames(list.FileSystems, list.Resources.Length),
                (r, fileSystem) =>
                    (r.ResourceName, new LocalVersionInfo(fileSystem, (LoadType)r.LoadType, r.Length, r.HashCode))
            ),
        ];

    /// <summary>Rewrites the list. The old one stays whole until the new one is renamed over it.</summary>
    public void GenerateReadWriteVersionList()
    {
        try
        {
            StagedFile.Replace(
                ListPath,
                ResourcePaths.StagingSuffix,
                file =>
                {
                    if (!module.ReadWriteVersionListSerializer!.Serialize(file, BuildList()))
                        throw new FrameworkException("Serialize read write version list failure.");
                    ResourceFiles.Delete(ListPath + ResourcePaths.BackupSuffix);
                }
            );
            HasUnwrittenRecords = false;
        }
        catch (Exception error)
        {
            throw new FrameworkException($"Generate read write version list exception '{error.Message}'.", error);
        }
    }

    private LocalVersionList BuildList()
    {
        var members = _records
            .Values.Index()
            .Where(record => record.Item.UseFileSystem)
            .ToLookup(record => record.Item.FileSystemName!, record => record.Index);
        _listedFileSystems.UnionWith(members.Select(fileSystem => fileSystem.Key));
        return new LocalVersionList(
            [
                .. _records.Select(r => new LocalVersionList.Resource(
                    r.Key.Name,
                    r.Key.Variant,
                    r.Key.Extension,
                    (byte)r.Value.LoadType,
                    r.Value.Length,
                    r.Value.HashCode
                )),
            ],
            [.. _listedFileSystems.Select(name => new VersionList.FileSystem(name, [.. members[name]]))]
        );
    }
}
