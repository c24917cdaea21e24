namespace Kelvane.Resources.Events;

/// <summary>Copying a resource out of a pack failed.</summary>
public readonly record struct ApplyFailure(string Name, string ResourcePackPath, string ErrorMessage);

/// <summary><see cref="ApplyFailure"/> on the event bus, from either component.</summary>
public abstract class ApplyFailureEvent : ResourceEvent<ApplyFailure>
{
    public string Name => Details.Name;
    public string ResourcePackPath => Details.ResourcePackPath;
    public string ErrorMessage => Details.ErrorMessage;
}

/// <summary>From the main component.</summary>
public sealed class ResourceApplyFailureEventArgs : ApplyFailureEvent;

/// <summary>From the per-game component.</summary>
public sealed class GameResourceApplyFailureEventArgs : ApplyFailureEvent;
