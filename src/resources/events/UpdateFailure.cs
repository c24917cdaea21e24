namespace Kelvane.Resources.Events;

/// <summary>One try failed. It was the last when the retry count has reached the total, or the update stopped.</summary>
/// <param name="StopsUpdate">
/// Whether the device's own storage failed, being full, read-only or denied. The update then ends at once as a failure,
/// as every resource would fail the same way, and nothing is tried again before the next update.
/// </param>
public readonly record struct UpdateFailure(
    string Name,
    string DownloadUri,
    int RetryCount,
    int TotalRetryCount,
    string ErrorMessage,
    bool StopsUpdate = false
)
{
    /// <summary>Whether the resource is not tried again in this update.</summary>
    public bool IsLast => StopsUpdate || RetryCount >= TotalRetryCount;
}

/// <summary><see cref="UpdateFailure"/> on the event bus, from either component.</summary>
public abstract class UpdateFailureEvent : ResourceEvent<UpdateFailure>
{
    public string Name => Details.Name;
    public string DownloadUri => Details.DownloadUri;
    public int RetryCount => Details.RetryCount;
    public int TotalRetryCount => Details.TotalRetryCount;
    public string ErrorMessage => Details.ErrorMessage;
    public bool StopsUpdate => Details.StopsUpdate;
    public bool IsLast => Details.IsLast;
}

/// <summary>From the main component.</summary>
public sealed class ResourceUpdateFailureEventArgs : UpdateFailureEvent;

/// <summary>From the per-game component.</summary>
public sealed class GameResourceUpdateFailureEventArgs : UpdateFailureEvent;
