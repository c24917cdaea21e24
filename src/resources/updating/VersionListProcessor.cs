/*
 * Compares the version in the stored remote list with the latest one, and fetches a replacement on
 * request. A download is registered under its serial ID, and the manager's events lead back to it
 * through that ID. When it succeeds, the zip is checked, unpacked into a staging file and parsed,
 * and only then takes the stored list's place. Success, failure and an oversized download all end
 * in one method that clears the temporary files and answers the callbacks. A download manager must
 * be set before an update is requested.
 */
using Kelvane.Engine.Hosting;
using Kelvane.Framework;
using Kelvane.Framework.Downloads;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources.Updating;

/// <summary>Tells whether the stored remote list is out of date, and replaces it with the server's.</summary>
/// <remarks>
/// The stored list is what lets the client start offline, so only a whole, readable list ever replaces it.
/// </remarks>
internal sealed class VersionListProcessor(ResourceModule module)
{
    /// <summary>
    /// Keyed by the download's serial ID. The handlers ignore IDs that are not here, because the
    /// manager also raises its events for downloads started elsewhere.
    /// </summary>
    private readonly Dictionary<int, Request> _requests = [];
    private DownloadManager? _downloadManager;

    private string ListPath => module.PathIn(readOnly: false, module.Prefix + ResourcePaths.RemoteVersionListFileName);

    public void SetDownloadManager(DownloadManager downloadManager)
    {
        // Detaches the handlers first, so that setting a manager again does not make them run
        // twice for one event.
        Unsubscribe();
        _downloadManager = downloadManager;
        downloadManager.DownloadUpdate += OnDownloadUpdate;
        downloadManager.DownloadSuccess += OnDownloadSuccess;
        downloadManager.DownloadFailure += OnDownloadFailure;
    }

    public void Shutdown()
    {
        // Pending requests are dropped here without calling their callbacks.
        foreach (var serialId in _requests.Keys)
            _downloadManager!.RemoveDownload(serialId);
        _requests.Clear();
        Unsubscribe();
    }

    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion)
    {
        var path = ListPath;
        try
        {
            using var file = File.OpenRead(path);
            var key = BuiltinVersionListSerializer.InternalResourceVersionKey;
            // A stored version newer than the latest also counts as current: against 12, stored 12
            // or 15 gives Updated and 11 gives NeedUpdate. A missing or non-integer value gives
            // NeedUpdate.
            return
                module.UpdatableVersionListSerializer!.TryGetValue(file, key, out var value)
                && value is int stored
                && stored >= latestInternalResourceVersion
                ? CheckVersionListResult.Updated
                : CheckVersionListResult.NeedUpdate;
        }
        catch (Exception)
        {
            // A missing or unreadable list is treated as outdated, so the caller fetches one
            // instead of failing.
            return CheckVersionListResult.NeedUpdate;
        }
    }

    public void UpdateVersionList(
        int length,
        int hashCode,
        int zipLength,
        int zipHashCode,
        UpdateVersionListCallbacks callbacks
    )
    {
        if (_downloadManager is null)
            throw new FrameworkException("You must set download manager first.");
        var uri = ResourcePaths.DownloadUri(module.UpdatePrefixUri, ResourcePaths.RemoteVersionListName(hashCode));
        // The hash code only goes into the server's file name. The request keeps the figures that
        // the download is checked against, and the list path as it is now.
        var request = new Request(ListPath, uri, length, zipLength, zipHashCode, callbacks);
        _requests.Add(_downloadManager.AddDownload(request.ZipPath, uri, this, maxLength: zipLength), request);
    }

    private static string ZipLengthError(Request request, long downloaded) =>
        $"Latest version list zip length error, need '{request.ZipLength}', downloaded '{downloaded}'.";

    private void Unsubscribe()
    {
        _downloadManager?.DownloadUpdate -= OnDownloadUpdate;
        _downloadManager?.DownloadSuccess -= OnDownloadSuccess;
        _downloadManager?.DownloadFailure -= OnDownloadFailure;
    }

    private void OnDownloadUpdate(object? sender, DownloadStatus download)
    {
        // A download may reach ZipLength but not pass it: with 500 expected, 500 bytes carry on
        // and 501 end the request.
        if (!_requests.TryGetValue(download.SerialId, out var request) || download.CurrentLength <= request.ZipLength)
            return;
        // The manager has to let go of the download before its files are discarded.
        _downloadManager!.RemoveDownload(download.SerialId);
        Finish(download.SerialId, ZipLengthError(request, download.CurrentLength));
    }

    private void OnDownloadSuccess(object? sender, DownloadStatus download)
    {
        if (_requests.TryGetValue(download.SerialId, out var request))
            Finish(download.SerialId, Install(request));
    }

    private void OnDownloadFailure(object? sender, DownloadStatus download)
    {
        if (_requests.ContainsKey(download.SerialId))
            Finish(download.SerialId, download.ErrorMessage!);
    }

    private void Finish(int serialId, string? problem)
    {
        // The request and its files go before the callback runs. A callback may ask for the list
        // again at once, and that request uses the same paths, so a later cleanup would delete its
        // files.
        _requests.Remove(serialId, out var request);
        ResourceFiles.Discard(request!.ZipPath);
        ResourceFiles.Discard(request.StagingPath);
        if (problem is null)
            request.Callbacks.UpdateVersionListSuccessCallback(request.Path, request.Uri);
        else
            request.Callbacks.UpdateVersionListFailureCallback?.Invoke(request.Uri, problem);
    }

    /// <summary>Returns what is wrong with the download, or null once it has become the stored list.</summary>
    private string? Install(Request request)
    {
        // Set inside the delegate and read after it, since the delegate itself can only answer
        // whether to go on with the replacement.
        string? problem = null;
        try
        {
            StagedFile.Replace(
                request.Path,
                ResourcePaths.StagingSuffix,
                file =>
                {
                    // Parsing runs only if unpacking found nothing wrong.
                    problem = Unpack(request, file) ?? ParseProblem(file);
                    // Before the rename, after which no later download would come to clear it away.
                    if (problem is null)
                        File.Delete(request.ZipPath);
                    return problem is null;
                }
            );
            return problem;
        }
        catch (Exception error)
        {
            // Exceptions from unpacking, deleting or replacing become an ordinary problem text, so
            // the request still finishes and its failure callback is called.
            return $"Unable to decompress latest version list '{request.Path}' with error message '{error}'.";
        }
    }

    private static string? Unpack(Request request, Stream target)
    {
        // The length is compared before the hash, and both before inflating, so a damaged zip is
        // reported by the first check it fails.
        if (ResourceFiles.LengthOf(request.ZipPath) is var zipLength && zipLength != request.ZipLength)
            return ZipLengthError(request, zipLength);
        if (ResourceFiles.Crc(request.ZipPath) is var crc && crc != request.ZipHashCode)
            return $"Latest version list zip hash code error, need '{request.ZipHashCode}', downloaded '{crc}'.";
        if (ResourceFiles.Inflate(request.ZipPath, target, request.Length) is not { } length)
            return $"Unable to decompress latest version list '{request.Path}'.";
        return length == request.Length
            ? null
            : $"Latest version list length error, need '{request.Length}', downloaded '{length}'.";
    }

    private string? ParseProblem(Stream list)
    {
        // Unpacking leaves the stream at the end of what it wrote, so it must be rewound before
        // reading.
        list.Position = 0;
        try
        {
            // The parsed list is discarded; all that matters is whether parsing throws. Exceptions
            // other than FrameworkException are caught in Install.
            RemoteList.Parse(module, list, module.CurrentVariant, game: "");
            return null;
        }
        catch (FrameworkException error)
        {
            return error.Message;
        }
    }

    private sealed record Request(
        string Path,
        string Uri,
        int Length,
        int ZipLength,
        int ZipHashCode,
        UpdateVersionListCallbacks Callbacks
    )
    {
        public string ZipPath => ZipPathOf(Path);
        /// <summary>
        /// Must match the path and suffix that Install passes to StagedFile.Replace, or a leftover
        /// staging file would not be cleared.
        /// </summary>
        public string StagingPath => Path + ResourcePaths.StagingSuffix;
    }

    /// <summary>The files that fetching the list at this path writes before they become the list.</summary>
    internal static string[] StagedFormsOf(string path) =>
        [path + ResourcePaths.StagingSuffix, ZipPathOf(path), ZipPathOf(path) + DownloadManager.PartialSuffix];

    /// <summary>
    /// For "a.dat" this gives "a.dat.gz" plus the staging suffix, which differs from the list's own
    /// staging file, as both exist while unpacking.
    /// </summary>
    private static string ZipPathOf(string path) => $"{path}.gz{ResourcePaths.StagingSuffix}";
}
