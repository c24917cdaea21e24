namespace Kelvane.Physics.Core.Events;

/// <summary>Something that queues events during a step and delivers them near its end.</summary>
public interface IDeferredEventCreator
{
    DeferredEventDispatcher? DeferredEventDispatcher { get; set; }

    /// <summary>Whether anyone listens. The dispatcher visits only active creators.</summary>
    bool IsActive { get; set; }

    /// <summary>How many of the creators that are dispatched through this one are active.</summary>
    int ChildDeferredEventCreators { get; set; }

    void DispatchEvents();
}

/// <summary>A space object whose event creator joins and leaves the space with it.</summary>
public interface IDeferredEventCreatorOwner
{
    IDeferredEventCreator EventCreator { get; }
}
