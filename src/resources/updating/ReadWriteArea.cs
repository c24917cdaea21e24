using Kelvane.Engine.Hosting;
using Kelvane.Framework;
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
    public bool UseFileSystem => !string.IsNullOrEmpty(FileSystemName);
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

    public void Forget(ResourceName name) => _records.Remove(name);

    /// <summary>Puts a left-over backup in place of the list.</summary>
    public bool TryRecoverReadWriteVersionList()
    {
        var backupPath = ListPath + ResourcePaths.BackupSuffix;
        try
        {
            if (!File.Exists(backupPath))
                return false;
            File.Move(backupPath, ListPath, overwrite: true);
            return true;
        }
        catch (Exception error) when (StorageFault.Is(error))
        {
            return false;
        }
    }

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
