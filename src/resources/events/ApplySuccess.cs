namespace Kelvane.Resources.Events;

/// <summary>A resource was copied out of a pack.</summary>
public readonly record struct ApplySuccess(
    string Name,
    string ApplyPath,
    string ResourcePackPath,
    int Length,
    int ZipLength
);

/// <summary><see cref="ApplySuccess"/> on the event bus, from either component.</summary>
public abstract class ApplySuccessEvent : ResourceEvent<ApplySuccess>
{
    public string Name => Details.Name;
    public string ApplyPath => Details.ApplyPath;
    public string ResourcePackPath => Details.ResourcePackPath;
    public int Length => Details.Length;
    public int ZipLength => Details.ZipLength;
}

/// <summary>From the main component.</summary>
public sealed class ResourceApplySuccessEventArgs : ApplySuccessEvent;

/// <summary>From the per-game component.</summary>
public sealed class GameResourceApplySuccessEventArgs : ApplySuccessEvent;
