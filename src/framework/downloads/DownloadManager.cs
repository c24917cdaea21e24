using Kelvane.Engine;

namespace Kelvane.Framework.Downloads;

/// <summary>One download at the moment of an event. Only a failure has an error message.</summary>
/// <param name="IsLocalFault">
/// Whether a failure was this device's own: its file could not be written, such as on a full disk or in a folder that
/// is read-only. Another try, or another download, would fail the same way.
/// </param>
public readonly record struct DownloadStatus(
    int SerialId,
    string DownloadPath,
    string DownloadUri,
    long CurrentLength,
    object? UserData,
    string? ErrorMessage = null,
    bool IsLocalFault = false
);

/// <summary>Copies http, https and "file://" addresses to local files, a few at a time.</summary>
/// <remarks>
/// A file gets its name only when it is whole; until then it ends in <see cref="PartialSuffix"/>, and a new try starts
/// it afresh. Events are raised from <see cref="Update"/> alone. A download ends in exactly one success or failure, or
/// in none once it has been removed.
/// </remarks>
public sealed class DownloadManager(TimeProvider time) : IFrameworkModule
{
    public const string PartialSuffix = ".download";

    private readonly HttpClient _client = new(
        new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) }
    )
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
    private readonly List<Transfer> _waiting = [];
    private readonly List<Transfer> _running = [];
    private int _lastSerial;

    public DownloadManager()
        : this(FrameLoop.Current.Settings.Clock) { }

    public event EventHandler<DownloadStatus>? DownloadStart;
    public event EventHandler<DownloadStatus>? DownloadUpdate;
    public event EventHandler<DownloadStatus>? DownloadSuccess;
    public event EventHandler<DownloadStatus>? DownloadFailure;

    public FrameStage Stage => FrameStage.Services;

    /// <summary>How many downloads run at once.</summary>
    public int TotalAgentCount { get; set; } = 3;

    /// <summary>How many more downloads could be added without any having to wait.</summary>
    public int FreeAgentCount => Math.Max(0, TotalAgentCount - _running.Count - _waiting.Count);

    /// <summary>A download fails when nothing has arrived for this long.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Queues a download and returns its serial number.</summary>
    /// <remarks>
    /// Nothing past <paramref name="maxLength"/> is written: progress reports the excess, then it fails.
    /// </remarks>
    public int AddDownload(
        string downloadPath,
        string downloadUri,
        object? userData = null,
        long maxLength = long.MaxValue
    )
    {
        if (string.IsNullOrEmpty(downloadPath))
            throw new FrameworkException("Download path is invalid.");
        _waiting.Add(new Transfer(++_lastSerial, downloadPath, downloadUri ?? "", userData, maxLength));
        return _lastSerial;
    }

    /// <summary>Ends a download without an event. Its partial file is closed and deleted before this returns.</summary>
    public bool RemoveDownload(int serialId)
    {
        if (_running.Find(transfer => transfer.SerialId == serialId) is not { } found)
            return _waiting.RemoveAll(transfer => transfer.SerialId == serialId) > 0;
        _running.Remove(found);
        found.Cancel();
        return true;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (_running.Count > 0)
            Array.ForEach([.. _running], Poll);
        if (_waiting.Count > 0)
            StartWaiting();
    }

    public void Shutdown()
    {
        _waiting.Clear();
        _running.ForEach(transfer => transfer.Cancel());
        _running.Clear();
        _client.Dispose();
    }

    // Two downloads to one path would share a partial file, so the later one waits.
    private void StartWaiting()
    {
        while (
            _running.Count < TotalAgentCount
            && _waiting.Find(waiting => _running.TrueForAll(running => running.Path != waiting.Path)) is { } next
        )
        {
            _waiting.Remove(next);
            _running.Add(next);
            next.Start(_client, IdleTimeout, time);
            Raise(DownloadStart, next);
        }
    }

    private void Poll(Transfer transfer)
    {
        // Read before the length, so that the last progress event is never skipped.
        var ended = transfer.Outcome!.IsCompleted;
        if (_running.Contains(transfer) && transfer.Length != transfer.ReportedLength)
        {
            transfer.ReportedLength = transfer.Length;
            Raise(DownloadUpdate, transfer);
        }
        if (!ended || !_running.Remove(transfer))
            return;

        var error = transfer.Outcome.Result ?? transfer.Commit();
        if (error is not null)
            transfer.Cancel();
        Raise(error is null ? DownloadSuccess : DownloadFailure, transfer, error);
    }

    private void Raise(EventHandler<DownloadStatus>? handlers, Transfer transfer, string? error = null)
    {
        var status = new DownloadStatus(
            transfer.SerialId,
            transfer.Path,
            transfer.Uri,
            transfer.ReportedLength,
            transfer.UserData,
            error,
            error is not null && transfer.IsLocalFault
        );
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            Log.Guard((handler, sender: this, status), static call => call.handler(call.sender, call.status));
    }
}
