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

/// <summary>A download has left the queue.</summary>
public sealed class DownloadStarted : DownloadEvent;

/// <summary>More bytes have arrived.</summary>
public sealed class DownloadProgressed : DownloadEvent;

/// <summary>The file is whole and has its name.</summary>
public sealed class DownloadSucceeded : DownloadEvent;

/// <summary>The download has ended, and left any older file at its path alone.</summary>
public sealed class DownloadFailed : DownloadEvent
{
    public string ErrorMessage => Status.ErrorMessage ?? "";
}
