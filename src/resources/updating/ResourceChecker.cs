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
        foreach (var (name, info) in ParseLocalList(module.ReadOnlyVersionListSerializer!, "read only", bytes))
            GetOrAddCheckInfo(name).SetReadOnlyInfo(info);
        _readOnlyVersionListReady = true;
    }

    private void TakeInReadWriteList(byte[]? bytes)
    {
        if (_readWriteVersionListReady)
            throw new FrameworkException("Read write version list has been parsed.");
        foreach (var (name, info) in ParseLocalList(module.ReadWriteVersionListSerializer!, "read write", bytes))
        {
            if (module.IsMain && Log.IsEnabled(LogLevel.Debug))
                Log.Debug($"OnLoadReadWriteVersionListSuccess()  ResourceName = {game}{name.Name}");
            GetOrAddCheckInfo(name).SetReadWriteInfo(info);
        }
        _readWriteVersionListReady = true;
    }

    /// <summary>A local list that could not be read counts as empty.</summary>
    private static (ResourceName, LocalVersionInfo)[] ParseLocalList(
        VersionListSerializer<LocalVersionList> serializer,
        string kind,
        byte[]? bytes
    )
    {
        return bytes is null ? [] : serializer.Parse(new MemoryStream(bytes), kind, Entries);

        static (ResourceName, LocalVersionInfo)[] Entries(LocalVersionList list) =>
            [
                .. list.Resources.Zip(
                    Release.FileSystemNames(list.FileSystems, list.Resources.Length),
                    (r, fileSystem) =>
                        (r.ResourceName, new LocalVersionInfo(fileSystem, (LoadType)r.LoadType, r.Length, r.HashCode))
                ),
            ];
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
            ListOnlyWhatStays();
        removed.ForEach(Remove);
        moved.ForEach(Move);

        var result = new CheckResult(_area, moved.Count, removed.Count, FillTables(release));
        if (result.ChangedFiles)
        {
            module.RemoveEmptyFileSystems();
            ResourceFiles.RemoveEmptyDirectories(_area.PathOf(""));
        }
        if (moved.Count > 0)
            _area.GenerateReadWriteVersionList();
        return result;
    }

    /// <summary>
    /// Rewrites the list without the copies that are about to be removed or moved, before any of them is touched. A
    /// copy that the list names is then never other bytes than it says, even after a kill; one that is missing is
    /// fetched again. A list that cannot be written stops the check here, with the install as it was.
    /// </summary>
    private void ListOnlyWhatStays()
    {
        foreach (var info in _checkInfos.Values)
        {
            if (info is { Status: CheckStatus.StorageInReadWrite, NeedMoveToDisk: false, NeedMoveToFileSystem: false })
                _area.Record(info.VersionInfo!);
        }
        _area.GenerateReadWriteVersionList();
    }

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
                continue;
            var entry = release.Describe(info.VersionInfo!, _area.Prefix, readOnly, ready);
            entries.Add(entry);
            if (!ready)
                updates.Add(new UpdateInfo(info.VersionInfo!, entry, _area));
            else if (!readOnly)
                _area.Record(info.VersionInfo!);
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

    private void Remove(CheckInfo info)
    {
        if (info.ReadWriteInfo is { UseFileSystem: true } record)
            module.FindReadWriteFileSystem(record.FileSystemName)?.DeleteFile(_area.EntryName(info.ResourceName));
        else
            ResourceFiles.Delete(_area.PathOf(info.ResourceName.FullName));
    }

    private void Move(CheckInfo info)
    {
        var entryName = _area.EntryName(info.ResourceName);
        var path = _area.PathOf(info.ResourceName.FullName);
        if (info.NeedMoveToDisk)
        {
            var source = module.GetFileSystem(info.ReadWriteInfo!.FileSystemName, storageInReadOnly: false);
            if (!source.SaveAsFile(entryName, path))
                throw new FrameworkException(
                    $"Save as file '{entryName}' to '{path}' from file system '{source.FullPath}' error."
                );
            source.DeleteFile(entryName);
        }
        if (info.NeedMoveToFileSystem)
        {
            var target = module.GetFileSystem(info.VersionInfo!.FileSystemName, storageInReadOnly: false);
            if (!target.WriteFile(entryName, path))
                throw new FrameworkException($"Write resource '{entryName}' to file system '{target.FullPath}' error.");
            ResourceFiles.Delete(path);
        }
    }
}
