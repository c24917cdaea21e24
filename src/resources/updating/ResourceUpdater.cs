using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Framework.Downloads;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Events;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Updating;

/// <summary>
/// Brings the resources that a check found out of date into the read-write area, from the server or from a pack, and
/// keeps the read-write list in step.
/// </summary>
/// <remarks>A resource is in exactly one place: among the candidates, in the queue, running, or done.</remarks>
internal sealed class ResourceUpdater(ResourceModule module)
{
    private readonly ResourceInstaller _installer = new(module);
    private readonly Dictionary<ResourceName, UpdateInfo> _candidates = new(ResourceNameComparer.Instance);
    private readonly Queue<UpdateInfo> _waiting = [];
    private readonly Dictionary<int, UpdateInfo> _running = [];
    private readonly HashSet<ResourceName> _unfinished = new(ResourceNameComparer.Instance);
    private readonly HashSet<string> _writtenDirectories = new(StringComparer.Ordinal);
    private readonly Dictionary<ResourceName, string> _stopped = new(ResourceNameComparer.Instance);
    private DownloadManager? _downloadManager;
    private ReadWriteArea? _area;
    private PackApply? _apply;
    private UpdateResourcesCompleteCallback? _updateCallback;
    private long _lengthSinceRewrite;
    private bool _checkResourcesComplete;
    private string? _firstFailure;

    /// <summary>How many served bytes may finish before the read-write list is rewritten.</summary>
    public int GenerateReadWriteVersionListLength { get; set; }

    public int UpdateRetryCount { get; set; } = 3;
    public ResourceGroup? UpdatingResourceGroup { get; private set; }
    public string? ApplyingResourcePackPath => _apply?.Pack.Path;
    public int ApplyWaitingCount => _apply?.Waiting.Count ?? 0;
    public int UpdateWaitingCount => _waiting.Count;
    public int UpdateCandidateCount => _candidates.Count;
    public int UpdatingCount => _running.Count;

    public void SetDownloadManager(DownloadManager downloadManager)
    {
        Unsubscribe();
        _downloadManager = downloadManager;
        downloadManager.DownloadStart += OnDownloadStart;
        downloadManager.DownloadUpdate += OnDownloadUpdate;
        downloadManager.DownloadSuccess += OnDownloadSuccess;
        downloadManager.DownloadFailure += OnDownloadFailure;
    }

    /// <summary>
    /// Takes the candidates of the module's own check; an updater made only to apply a game's pack has none.
    /// </summary>
    public void CheckResourceComplete(CheckResult? result)
    {
        _checkResourcesComplete = true;
        _area = result?.Area;
        foreach (var info in result?.Updates ?? [])
        {
            _candidates.Add(info.ResourceName, info);
            _unfinished.Add(info.ResourceName);
        }
    }

    public void UpdateResources(ResourceGroup group, UpdateResourcesCompleteCallback callback)
    {
        RequireDownloadsAllowed();
        RequireNoGroup();
        foreach (var name in group.Name.Length == 0 ? [.. _candidates.Keys] : group.InternalGetResourceNames())
            Enqueue(name);
        UpdatingResourceGroup = group;
        _updateCallback = callback;
        _firstFailure = null;
    }

    /// <summary>Whether the resource is a candidate or already on its way.</summary>
    public bool CanUpdate(ResourceName name) => _unfinished.Contains(name);

    /// <summary>
    /// Queues a candidate that a load is waiting for. While a pack is applied it waits for the pack, which may hold it.
    /// </summary>
    public void UpdateResource(ResourceName name)
    {
        RequireDownloadManager();
        RequireCheckComplete();
        if (_apply is { } apply)
            apply.Deferred.Add(name);
        else
            Enqueue(name);
    }

    public void ApplyResources(string resourcePackPath, ApplyResourcesCompleteCallback callback)
    {
        RequireCheckComplete();
        BeginApply(resourcePackPath, _area, _candidates, _ => true, callback);
    }

    /// <summary>Applies a pack to a merged game. The module's own candidates and records take no part.</summary>
    /// <param name="resourcePackPath">A pack of the game, whose names carry no prefix.</param>
    /// <param name="game">The game's prefix.</param>
    /// <param name="merge">The game's last merging check, or null when it has not been merged.</param>
    /// <param name="callback">
    /// Answers false when a resource of the game that is in the pack is not ready afterwards.
    /// </param>
    public void ApplyGameResources(
        string resourcePackPath,
        string game,
        CheckResult? merge,
        ApplyResourcesCompleteCallback callback
    )
    {
        var candidates = (merge?.Updates ?? [])
            .Where(info => !info.TableEntry.Ready)
            .ToDictionary(info => info.Resource.Name);
        BeginApply(resourcePackPath, merge?.Area, candidates, IsSettled, callback);

        bool IsSettled(ResourceName name) =>
            !name.IsUsedUnder(module.CurrentVariant)
            || (
                module.Catalog.Resources.GetValueOrDefault(name.WithPrefix(game))?.Ready
                ?? module.HasResourceGroup(game)
            );
    }

    /// <summary>
    /// Why the resource's download was stopped by a fault of the storage, which waiting loads fail with; null when it
    /// was not, or has been queued again since.
    /// </summary>
    public string? WhyStopped(ResourceName name) => _stopped.GetValueOrDefault(name);

    /// <summary>Leaves a resource out of the read-write list from its next rewrite on.</summary>
    public void ForgetRecord(ResourceName name) => _area?.Forget(name);

    public void Update()
    {
        if (_apply is { } apply)
            ContinueApply(apply);
        else if (_waiting.Count > 0)
            StartNextDownload();
        else if (UpdatingResourceGroup is { } group && _running.Count == 0)
            CompleteUpdate(group);
    }

    public void Shutdown()
    {
        foreach (var serialId in _running.Keys)
            _downloadManager!.RemoveDownload(serialId);
        Unsubscribe();
        _running.Clear();
        _waiting.Clear();
        _candidates.Clear();
        _unfinished.Clear();
        _stopped.Clear();
        _apply?.Pack.Dispose();
        WriteRecordsOrLog(_apply?.Area);
        WriteRecordsOrLog(_area);
        _apply = null;
    }

    private void WriteRecords(ReadWriteArea? area)
    {
        if (area is not { HasUnwrittenRecords: true })
            return;
        try
        {
            area.GenerateReadWriteVersionList();
        }
        catch (FrameworkException)
        {
            area.IsListFailureReported = true;
            throw;
        }
        area.IsListFailureReported = false;
    }

    /// <summary>
    /// Returns null when the list on the disk now names every finished copy, else why not. A failure is logged once.
    /// </summary>
    private string? WriteRecordsOrLog(ReadWriteArea? area)
    {
        var reported = area?.IsListFailureReported == true;
        try
        {
            WriteRecords(area);
            return null;
        }
        catch (FrameworkException error)
        {
            if (!reported)
                Log.Error(error.Message);
            return error.Message;
        }
    }

    private void Unsubscribe()
    {
        _downloadManager?.DownloadStart -= OnDownloadStart;
        _downloadManager?.DownloadUpdate -= OnDownloadUpdate;
        _downloadManager?.DownloadSuccess -= OnDownloadSuccess;
        _downloadManager?.DownloadFailure -= OnDownloadFailure;
    }

    private void RequireDownloadsAllowed()
    {
        RequireDownloadManager();
        RequireCheckComplete();
        RequireNoPack();
    }

    private void RequireDownloadManager()
    {
        if (_downloadManager is null)
            throw new FrameworkException("You must set download manager first.");
    }

    private void RequireCheckComplete()
    {
        if (!_checkResourcesComplete)
            throw new FrameworkException("You must check resources complete first.");
    }

    private void RequireNoPack()
    {
        if (_apply is not null)
            throw new FrameworkException($"There is already a resource pack '{_apply.Pack.Path}' being applied.");
    }

    private void RequireNoGroup()
    {
        if (UpdatingResourceGroup is { } group)
            throw new FrameworkException($"There is already a resource group '{group.Name}' being updated.");
    }

    private void Enqueue(ResourceName name)
    {
        if (!_candidates.Remove(name, out var info))
            return;
        _stopped.Remove(name);
        _waiting.Enqueue(info);
    }

    private void StartNextDownload()
    {
        if (_downloadManager!.FreeAgentCount <= 0)
            return;
        var info = _waiting.Dequeue();
        _writtenDirectories.Add(Path.GetDirectoryName(info.ResourcePath)!);
        var remoteName = ResourcePaths.RemoteFileName(info.Resource.Name, info.Resource.HashCode);
        var uri = ResourcePaths.DownloadUri(module.UpdatePrefixUri, remoteName);
        _running.Add(
            _downloadManager.AddDownload(info.ResourcePath, uri, info, maxLength: info.Resource.ZipLength),
            info
        );
    }

    private void OnDownloadStart(object? sender, DownloadStatus download)
    {
        if (!_running.TryGetValue(download.SerialId, out var info))
            return;
        module.Raise(
            new UpdateStart(
                info.ResourceName.FullName,
                download.DownloadPath,
                download.DownloadUri,
                (int)download.CurrentLength,
                info.Resource.ZipLength,
                info.RetryCount
            )
        );
    }

    private void OnDownloadUpdate(object? sender, DownloadStatus download)
    {
        if (!_running.TryGetValue(download.SerialId, out var info))
            return;
        var zipLength = info.Resource.ZipLength;
        if (download.CurrentLength <= zipLength)
        {
            module.Raise(
                new UpdateChanged(
                    info.ResourceName.FullName,
                    download.DownloadPath,
                    download.DownloadUri,
                    (int)download.CurrentLength,
                    zipLength
                )
            );
            return;
        }
        _downloadManager!.RemoveDownload(download.SerialId);
        _running.Remove(download.SerialId);
        RetryOrFail(
            info,
            download,
            $"When download update, downloaded length is larger than zip length, need '{zipLength}', downloaded '{download.CurrentLength}'."
        );
    }

    private void OnDownloadSuccess(object? sender, DownloadStatus download)
    {
        if (!_running.Remove(download.SerialId, out var info))
            return;
        if (_installer.InstallDownload(info) is { } problem)
        {
            RetryOrFail(info, download, problem.Message, problem.IsLocalFault);
            return;
        }
        var resource = info.Resource;
        try
        {
            Record(info, resource.ZipLength, isLast: _running.Count == 0);
        }
        catch (FrameworkException error)
        {
            // The copy is whole and stays ready, but the list on the disk cannot name it, and fetching it or any other
            // resource again would not change that: the update stops with the list's own message.
            Log.Error(error.Message);
            _firstFailure ??= error.Message;
            StopDownloads(error.Message);
        }
        module.Raise(
            new UpdateSuccess(
                info.ResourceName.FullName,
                download.DownloadPath,
                download.DownloadUri,
                resource.Length,
                resource.ZipLength
            )
        );
    }

    private void OnDownloadFailure(object? sender, DownloadStatus download)
    {
        if (_running.Remove(download.SerialId, out var info))
            RetryOrFail(info, download, download.ErrorMessage!, download.IsLocalFault);
    }

    /// <param name="isLocalFault">
    /// The device's storage failed, which another try or another resource would only repeat: the update stops.
    /// </param>
    private void RetryOrFail(UpdateInfo info, DownloadStatus download, string problem, bool isLocalFault = false)
    {
        ResourceFiles.Discard(info.ResourcePath);
        var failure = new UpdateFailure(
            info.ResourceName.FullName,
            download.DownloadUri,
            info.RetryCount,
            UpdateRetryCount,
            problem,
            isLocalFault
        );
        if (failure.IsLast)
        {
            _firstFailure ??= $"'{failure.Name}': {problem}";
            ReturnToCandidates(info);
        }
        else
        {
            info.RetryCount++;
            _waiting.Enqueue(info);
        }
        if (isLocalFault)
        {
            var cause = $"'{failure.Name}': {problem}";
            _stopped[info.ResourceName] = cause;
            StopDownloads(cause);
        }
        module.Raise(failure);
    }

    private void ReturnToCandidates(UpdateInfo info)
    {
        info.RetryCount = 0;
        _candidates.Add(info.ResourceName, info);
    }

    /// <summary>
    /// Ends every download, running or queued, and makes their resources candidates again, so that the group being
    /// updated completes as a failure at the next <see cref="Update"/> and the loads that wait for them fail.
    /// </summary>
    /// <param name="cause">Why, for the loads.</param>
    private void StopDownloads(string cause)
    {
        foreach (var (serialId, info) in _running)
        {
            _downloadManager!.RemoveDownload(serialId);
            Stop(info);
        }
        _running.Clear();
        while (_waiting.TryDequeue(out var info))
            Stop(info);

        void Stop(UpdateInfo info)
        {
            _stopped[info.ResourceName] = cause;
            ReturnToCandidates(info);
        }
    }

    /// <summary>Makes an installed resource loadable. Returns whether the list was rewritten.</summary>
    private bool Record(UpdateInfo info, int zipLength, bool isLast)
    {
        _unfinished.Remove(info.ResourceName);
        info.TableEntry.MarkReady();
        info.Area.Record(info.Resource);
        info.Area.HasUnwrittenRecords = true;
        _lengthSinceRewrite += zipLength;
        if (!isLast && _lengthSinceRewrite < GenerateReadWriteVersionListLength)
            return false;
        _lengthSinceRewrite = 0;
        WriteRecords(info.Area);
        return true;
    }

    private void CompleteUpdate(ResourceGroup group)
    {
        var callback = _updateCallback!;
        (UpdatingResourceGroup, _updateCallback) = (null, null);
        // The group's own members decide. Downloads that loads started share the queue, and may fail meanwhile; a
        // merged game's resources are no candidates here, so they can be missing although nothing has failed.
        Complete(_area, !group.HasMissingResources, _firstFailure, outcome => callback(group, outcome));
    }

    /// <summary>
    /// Answers the result, which also fails when the list on the disk cannot name every copy that was finished: the
    /// install is then not what its list says, even if every copy is in place.
    /// </summary>
    private void Complete(ReadWriteArea? area, bool result, string? firstFailure, Action<UpdateOutcome> answer)
    {
        var listFailure = WriteRecordsOrLog(area);
        if (_checkResourcesComplete && _unfinished.Count == 0)
            module.OnAllUpdatesDone(_writtenDirectories);
        answer(result && listFailure is null ? new(true) : new(false, firstFailure ?? listFailure));
    }

    private void BeginApply(
        string path,
        ReadWriteArea? area,
        Dictionary<ResourceName, UpdateInfo> candidates,
        Func<ResourceName, bool> isSettled,
        ApplyResourcesCompleteCallback callback
    )
    {
        RequireNoPack();
        RequireNoGroup();
        ResourcePack pack;
        try
        {
            pack = new ResourcePack(path, module.ResourcePackVersionListSerializer!);
        }
        catch (Exception error)
        {
            throw new FrameworkException($"Apply resources '{path}' with exception '{error.Message}'.", error);
        }

        var wanted = pack.List.Resources.Where(entry =>
            candidates.GetValueOrDefault(entry.ResourceName)?.Resource is { } resource
            && (resource.LoadType, resource.Length, resource.HashCode)
                == ((LoadType)entry.LoadType, entry.Length, entry.HashCode)
        );
        _apply = new PackApply(pack, new(wanted), area, candidates, isSettled, callback);
    }

    private void ContinueApply(PackApply apply)
    {
        while (apply.Waiting.TryDequeue(out var entry))
        {
            // An event handler may have shut the updater down.
            if (ApplyResource(apply, entry) || _apply != apply)
                return;
        }
        apply.Pack.Dispose();
        _apply = null;
        apply.Deferred.ForEach(Enqueue);
        var result = !apply.Failed && apply.Pack.List.Resources.All(entry => apply.IsSettled(entry.ResourceName));
        Complete(apply.Area, result, apply.FirstFailure, outcome => apply.Callback(apply.Pack.Path, outcome));
    }

    /// <summary>Returns whether applying should pause until the next frame.</summary>
    private bool ApplyResource(PackApply apply, ResourcePackVersionList.Resource entry)
    {
        // A pack may name a resource twice, and the second entry must not touch the copy that the first installed.
        if (!apply.Candidates.TryGetValue(entry.ResourceName, out var info))
            return false;
        _writtenDirectories.Add(Path.GetDirectoryName(info.ResourcePath)!);
        if (_installer.InstallPackEntry(info, apply.Pack, entry) is { } problem)
            return Fail(problem.Message, stops: problem.IsLocalFault);

        apply.Candidates.Remove(entry.ResourceName);
        var rewrote = false;
        try
        {
            rewrote = Record(info, entry.ZipLength, isLast: apply.Waiting.Count == 0);
        }
        catch (FrameworkException error)
        {
            // The entry is in place, but no other entry would be listed either.
            Log.Error(error.Message);
            apply.Failed = true;
            apply.FirstFailure ??= error.Message;
            apply.Waiting.Clear();
        }
        module.Raise(
            new ApplySuccess(
                info.ResourceName.FullName,
                info.ResourcePath,
                apply.Pack.Path,
                entry.Length,
                entry.ZipLength
            )
        );
        return rewrote;

        // A disk that refused one entry, or a list that cannot be written, would refuse the rest the same way.
        bool Fail(string message, bool stops = false)
        {
            apply.Failed = true;
            apply.FirstFailure ??= $"'{info.ResourceName.FullName}': {message}";
            if (stops)
                apply.Waiting.Clear();
            module.Raise(new ApplyFailure(info.ResourceName.FullName, apply.Pack.Path, message));
            return false;
        }
    }

    /// <summary>A pack being applied. Its result is true only if every name in it is settled at the end.</summary>
    private sealed record PackApply(
        ResourcePack Pack,
        Queue<ResourcePackVersionList.Resource> Waiting,
        ReadWriteArea? Area,
        Dictionary<ResourceName, UpdateInfo> Candidates,
        Func<ResourceName, bool> IsSettled,
        ApplyResourcesCompleteCallback Callback
    )
    {
        /// <summary>Candidates that loads asked for meanwhile. Those that the pack did not hold are then queued.</summary>
        public List<ResourceName> Deferred { get; } = [];

        /// <summary>Whether an entry of this pack failed. A download that fails meanwhile is not the pack's.</summary>
        public bool Failed { get; set; }

        /// <inheritdoc cref="UpdateOutcome.FirstFailure"/>
        public string? FirstFailure { get; set; }
    }
}
