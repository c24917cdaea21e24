namespace Kelvane.Resources.Events;

/// <summary>A resource was downloaded and verified.</summary>
public readonly record struct UpdateSuccess(
    string Name,
    string DownloadPath,
    string DownloadUri,
    int Length,
    int ZipLength
);

/// <summary><see cref="UpdateSuccess"/> on the event bus, from either component.</summary>
public abstract class UpdateSuccessEvent : ResourceEvent<UpdateSuccess>
{
    public string Name => Details.Name;
    public string DownloadPath => Details.DownloadPath;
    public string DownloadUri => Details.DownloadUri;
    public int Length => Details.Length;
    public int ZipLength => Details.ZipLength;
}

/// <summary>From the main component.</summary>
public sealed class ResourceUpdateSuccessEventArgs : UpdateSuccessEvent;

/// <summary>From the per-game component.</summary>
public sealed class GameResourceUpdateSuccessEventArgs : UpdateSuccessEvent;
