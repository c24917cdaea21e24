namespace Kelvane.Resources.Events;

/// <summary>More of a resource has arrived.</summary>
public readonly record struct UpdateChanged(
    string Name,
    string DownloadPath,
    string DownloadUri,
    int CurrentLength,
    int ZipLength
);

/// <summary><see cref="UpdateChanged"/> on the event bus, from either component.</summary>
public abstract class UpdateChangedEvent : ResourceEvent<UpdateChanged>
{
    public string Name => Details.Name;
    public string DownloadPath => Details.DownloadPath;
    public string DownloadUri => Details.DownloadUri;
    public int CurrentLength => Details.CurrentLength;
    public int ZipLength => Details.ZipLength;
}

/// <summary>From the main component.</summary>
public sealed class ResourceUpdateChangedEventArgs : UpdateChangedEvent;

/// <summary>From the per-game component.</summary>
public sealed class GameResourceUpdateChangedEventArgs : UpdateChangedEvent;
