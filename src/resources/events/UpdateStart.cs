namespace Kelvane.Resources.Events;

/// <summary>One try at downloading a resource has started.</summary>
public readonly record struct UpdateStart(
    string Name,
    string DownloadPath,
    string DownloadUri,
    int CurrentLength,
    int ZipLength,
    int RetryCount
);

/// <summary><see cref="UpdateStart"/> on the event bus, from either component.</summary>
public abstract class UpdateStartEvent : ResourceEvent<UpdateStart>
{
    public string Name => Details.Name;
    public string DownloadPath => Details.DownloadPath;
    public string DownloadUri => Details.DownloadUri;
    public int CurrentLength => Details.CurrentLength;
    public int ZipLength => Details.ZipLength;
    public int RetryCount => Details.RetryCount;
}

/// <summary>From the main component.</summary>
public sealed class ResourceUpdateStartEventArgs : UpdateStartEvent;

/// <summary>From the per-game component.</summary>
public sealed class GameResourceUpdateStartEventArgs : UpdateStartEvent;
