namespace Kelvane.Resources.Events;

/// <summary>One try failed. It was the last when the retry count has reached the total.</summary>
public readonly record struct UpdateFailure(
    string Name,
    string DownloadUri,
    int RetryCount,
    int TotalRetryCount,
    string ErrorMessage
);

/// <summary><see cref="UpdateFailure"/> on the event bus, from either component.</summary>
public abstract class UpdateFailureEvent : ResourceEvent<UpdateFailure>
{
    public string Name => Details.Name;
    public string DownloadUri => Details.DownloadUri;
    public int RetryCount => Details.RetryCount;
    public int TotalRetryCount => Details.TotalRetryCount;
    public string ErrorMessage => Details.ErrorMessage;
}

/// <summary>From the main component.</summary>
public sealed class ResourceUpdateFailureEventArgs : UpdateFailureEvent;

/// <summary>From the per-game component.</summary>
public sealed class GameResourceUpdateFailureEventArgs : UpdateFailureEvent;
