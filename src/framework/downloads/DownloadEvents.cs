using Kelvane.Framework.Events;

namespace Kelvane.Framework.Downloads;

/// <summary>News of a download, on the event bus. It covers the resource modules' downloads too.</summary>
public abstract class DownloadEvent : BusEvent
{
    public int SerialId => Status.SerialId;
    public string DownloadPath => Status.DownloadPath;
    public string DownloadUri => Status.DownloadUri;
    public long CurrentLength => Status.CurrentLength;
    public object? UserData => Status.UserData;

    internal DownloadStatus Status { get; set; }

    public override void Clear() => Status = default;
}

public sealed class DownloadStarted : DownloadEvent;

public sealed class DownloadProgressed : DownloadEvent;

public sealed class DownloadSucceeded : DownloadEvent;

public sealed class DownloadFailed : DownloadEvent
{
    public string ErrorMessage => Status.ErrorMessage ?? "";
}
