using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Updating;

/// <summary>The outcome of a check: the area with its surviving records, and what must be fetched.</summary>
internal sealed record CheckResult(
    ReadWriteArea Area,
    int MovedCount,
    int RemovedCount,
    IReadOnlyList<UpdateInfo> Updates
)
{
    public bool ChangedFiles => MovedCount > 0 || RemovedCount > 0;

    public void Report(CheckResourcesCompleteCallback callback) =>
        callback(
            MovedCount,
            RemovedCount,
            Updates.Count,
            Updates.Sum(update => (long)update.Resource.Length),
            Updates.Sum(update => (long)update.Resource.ZipLength)
        );
}

/// <summary>
/// Compares the remote list with the two local ones, decides where each resource will come from, tidies the read-write
/// area and fills the module's tables. It serves one check.
/// </summary>
/// <param name="module">The owner.</param>
/// <param name="game">The prefix of the game to merge into the main module, or "" for an ordinary check.</param>
/// <param name="complete">Called once, when the last of the three lists has been taken in.</param>
/// <param name="failed">Called before an error is raised from one of the three reads.</param>
internal sealed class ResourceChecker(
    ResourceModule module,
    string game,
    Action<CheckResult> complete,
    Action? failed = null
)
{
    private readonly Dictionary<ResourceName, CheckInfo> _checkInfos = new(ResourceNameComparer.Instance);
    private ReadWriteArea _area = null!;
    private Release? _release;
    private string? _currentVariant;
    private bool _ignoreOtherVariant;
    private bool _readOnlyVersionListReady;
    private bool _readWriteVersionListReady;
    private bool _isShutDown;

    public void CheckResources(string? currentVariant, bool ignoreOtherVariant)
    {
        _currentVariant = currentVariant;
        _ignoreOtherVariant = ignoreOtherVariant;
        var helper = module.RequireResourceHelper();
        _area = new ReadWriteArea(module, module.Prefix + game);
        var readOnlyListPath = module.PathIn(readOnly: true, _area.Prefix + ResourcePaths.LocalVersionListFileName);
        _area.DiscardStagedLists();
        _area.TryRecoverReadWriteVersionList();

        Read(
            _area.PathOf(ResourcePaths.RemoteVersionListFileName),
            TakeInUpdatableList,
            (uri, message) => throw ResourceIniter.ListNotLoaded("Updatable", uri, message)
        );
        Read(readOnlyListPath, TakeInReadOnlyList, (_, _) => TakeInReadOnlyList(null));
        Read(_area.ListPath, TakeInReadWriteList, (_, _) => TakeInReadWriteList(null));

        void Read(string path, Action<byte[]> loaded, Action<string, string?> missing) =>
            helper.LoadBytes(
                ResourcePaths.ToRemotePath(path),
                new LoadBytesCallbacks(
                    (_, bytes, _, _) => OnAnswer(() => loaded(bytes)),
                    (uri, message, _) => OnAnswer(() => missing(uri, message))
                ),
                null
            );
    }

    /// <summary>Answers that are still on their way are ignored.</summary>
    public void Shutdown()
    {
        _isShutDown = true;
        _checkInfos.Clear();
    }

    private void OnAnswer(Action takeIn)
    {
        if (_isShutDown)
            return;
        CheckResult result;
        try
        {
            takeIn();
            if (_release is null || !_readOnlyVersionListReady || !_readWriteVersionListReady)
                return;
            result = RefreshCheckInfoStatus(_release);
        }
        catch
        {
            failed?.Invoke();
            module.RaiseCheckFailure(_area.Prefix);
            throw;
        }
        complete(result);
    }

    private void TakeInUpdatableList(byte[] bytes)
    {
        if (_release is not null)
            throw new FrameworkException("Updatable version list has been parsed.");
        var release = RemoteList.Parse(module, new MemoryStream(bytes), _currentVariant, game);
        foreach (var resource in release.Resources)
        {
            if (Log.IsEnabled(LogLevel.Debug))
                Log.Debug($"资源组  resources =   resourceGroup.Name = {game}{resource.Name.Name}");
            GetOrAddCheckInfo(resource.Name).VersionInfo = resource;
        }
        foreach (var (name, _) in release.Groups)
            Log.Debug($"资源组  resourceGroups =   resourceGroup.Name = {name}");
        _release = release;
    }

    private void TakeInReadOnlyList(byte[]? bytes)
    {
        if (_readOnlyVersionListReady)
            throw new FrameworkException("Read only version list has been parsed.");
        var entries = bytes is null
            ? []
            : module.ReadOnlyVersionListSerializer!.Parse(new MemoryStream(bytes), "read only", ReadWriteArea.Entries);
        foreach (var (name, info) in entries)
            GetOrAddCheckInfo(name).SetReadOnlyInfo(info);
        _readOnlyVersionListReady = true;
    }

    private void TakeInReadWriteList(byte[]? bytes)
    {
        if (_readWriteVersionListReady)
            throw new FrameworkException("Read write version list has been parsed.");
        var entries = bytes is null
            ? []
            : _area.ReadList(bytes, _area.ListPath, "Its resources will be downloaded again.") ?? [];
        foreach (var (name, info) in entries)
        {
            if (module.IsMain && Log.IsEnabled(LogLevel.Debug))
                Log.Debug($"OnLoadReadWriteVersionListSuccess()  ResourceName = {game}{name.Name}");
            GetOrAddCheckInfo(name).SetReadWriteInfo(info);
        }
        _readWriteVersionListReady = true;
    }

    private CheckInfo GetOrAddCheckInfo(ResourceName name) =>
        _checkInfos.TryGetValue(name, out var info) ? info : _checkInfos[name] = new CheckInfo(name);

    private CheckResult RefreshCheckInfoStatus(Release release)
    {
        foreach (var info in _checkInfos.Values)
        {
            info.RefreshStatus(_currentVariant, _ignoreOtherVariant, IsStored);
            if (module.IsMain && Log.IsEnabled(LogLevel.Debug))
                Log.Debug(
                    $"RefreshCheckInfoStatus()  ci.ResourceName = {game}{info.ResourceName}   ci.Status = {info.Status}"
                );
        }

        // Removals come first: a dropped file may lie where a moved one, or its container, is about to go.
        var removed = _checkInfos.Values.Where(info => info.NeedRemove).ToList();
        var moved = _checkInfos.Values.Where(info => info.NeedMoveToDisk || info.NeedMoveToFileSystem).ToList();
        if (removed.Count > 0 || moved.Count > 0)
        {
            ListBeforeChanges();
            removed.ForEach(Remove);
            moved.ForEach(MoveToDisk);
            ListMovesIntoContainers(moved);
            moved.ForEach(MoveToFileSystem);
        }

        var result = new CheckResult(_area, moved.Count, removed.Count, FillTables(release));
        if (result.ChangedFiles)
        {
            module.RemoveEmptyFileSystems();
            ResourceFiles.RemoveEmptyDirectories(
                _area.PathOf(""),
                removed.Concat(moved).Select(info => Path.GetDirectoryName(_area.PathOf(info.ResourceName.FullName))!)
            );
        }
        // Before any download, so that a copy which a stopped update leaves is found by the next check.
        if (result.ChangedFiles || result.Updates.Count > 0 || _area.HasUnwrittenRecords)
            _area.GenerateReadWriteVersionList();
        return result;
    }

    /// <summary>
    /// Rewrites the list before any copy is touched, naming each one that is about to be removed or moved as unsettled
    /// where it lies now. A copy that the list vouches for is then never other bytes than it says, even after a kill,
    /// and one that a kill leaves half removed or half moved is still named, so the next check removes it. A list that
    /// cannot be written stops the check here, with the install as it was.
    /// </summary>
    private void ListBeforeChanges()
    {
        foreach (var info in _checkInfos.Values)
        {
            if (info.NeedRemove)
                _area.RecordUnsettled(
                    info.ResourceName,
                    info.ReadWriteInfo!.FileSystemName,
                    info.ReadWriteInfo.LoadType
                );
            else if (info.NeedMoveToDisk || info.NeedMoveToFileSystem)
                RecordUnsettled(info, info.NeedMoveToDisk ? info.ReadWriteInfo!.FileSystemName : null);
            else if (info.Status == CheckStatus.StorageInReadWrite)
                _area.Record(info.VersionInfo!);
        }
        _area.GenerateReadWriteVersionList();
    }

    /// <summary>A copy that goes from one container to another is loose in between, and then names its new one.</summary>
    private void ListMovesIntoContainers(List<CheckInfo> moved)
    {
        var both = moved.Where(info => info is { NeedMoveToDisk: true, NeedMoveToFileSystem: true }).ToList();
        if (both.Count == 0)
            return;
        both.ForEach(info => RecordUnsettled(info, null));
        _area.GenerateReadWriteVersionList();
    }

    /// <param name="source">The container that the copy leaves, or null when it is loose now.</param>
    private void RecordUnsettled(CheckInfo info, string? source) =>
        _area.RecordUnsettled(
            info.ResourceName,
            source ?? info.VersionInfo!.FileSystemName,
            info.VersionInfo!.LoadType
        );

    private List<UpdateInfo> FillTables(Release release)
    {
        List<ResourceInfo> entries = [];
        List<UpdateInfo> updates = [];
        foreach (var info in _checkInfos.Values)
        {
            var (readOnly, ready) = info.Status switch
            {
                CheckStatus.StorageInReadOnly => (true, true),
                CheckStatus.StorageInReadWrite => (false, true),
                CheckStatus.Update or CheckStatus.Unavailable or CheckStatus.Disuse => (false, false),
                _ => throw new FrameworkException(
                    $"Check resources '{game}{info.ResourceName}' error with unknown status."
                ),
            };
            if (info.Status is CheckStatus.Unavailable or CheckStatus.Disuse)
            {
                _area.Forget(info.ResourceName);
                continue;
            }
            var entry = release.Describe(info.VersionInfo!, _area.Prefix, readOnly, ready);
            entries.Add(entry);
            if (!ready)
            {
                updates.Add(new UpdateInfo(info.VersionInfo!, entry, _area));
                RecordUnsettled(info, null);
            }
            else if (!readOnly)
                _area.Record(info.VersionInfo!);
            else
                _area.Forget(info.ResourceName);
        }
        module.Catalog.TakeIn(release, entries, skipKnownMembers: true);
        return updates;
    }

    /// <summary>
    /// The list is rewritten after the files change, so after a kill it can name a copy that is gone.
    /// </summary>
    private bool IsStored(CheckInfo info)
    {
        var record = info.ReadWriteInfo!;
        long? length = record.UseFileSystem
            ? module.FindReadWriteFileSystem(record.FileSystemName)?.GetFileLength(_area.EntryName(info.ResourceName))
            : ResourceFiles.LengthOf(_area.PathOf(info.ResourceName.FullName));
        return length == record.Length;
    }

    /// <summary>Removes the copy that the list names, and, when it is unsettled, the loose forms it may have as well.</summary>
    private void Remove(CheckInfo info)
    {
        var record = info.ReadWriteInfo!;
        if (record.UseFileSystem)
            module.FindReadWriteFileSystem(record.FileSystemName)?.DeleteFile(_area.EntryName(info.ResourceName));
        if (!record.UseFileSystem || record.IsUnsettled)
            _area.DeleteLooseCopies(info.ResourceName);
    }

    private void MoveToDisk(CheckInfo info)
    {
        if (!info.NeedMoveToDisk)
            return;
        var entryName = _area.EntryName(info.ResourceName);
        var path = _area.PathOf(info.ResourceName.FullName);
        var source = module.GetFileSystem(info.ReadWriteInfo!.FileSystemName, storageInReadOnly: false);
        if (!source.SaveAsFile(entryName, path))
            throw new FrameworkException(
                $"Save as file '{entryName}' to '{path}' from file system '{source.FullPath}' error."
            );
        source.DeleteFile(entryName);
    }

    private void MoveToFileSystem(CheckInfo info)
    {
        if (!info.NeedMoveToFileSystem)
            return;
        var entryName = _area.EntryName(info.ResourceName);
        var path = _area.PathOf(info.ResourceName.FullName);
        var target = module.GetFileSystem(info.VersionInfo!.FileSystemName, storageInReadOnly: false);
        if (!target.WriteFile(entryName, path))
            throw new FrameworkException($"Write resource '{entryName}' to file system '{target.FullPath}' error.");
        ResourceFiles.Delete(path);
    }
}
