/*
 * Keeps a list of the active event creators and has them deliver their queued events on each
 * update. AddEventCreator links a creator to one dispatcher, but the creator is listed only while
 * it is active. After that it reports each change through CreatorActivityChanged, as the IsActive
 * setter of EntryEventManager does.
 */
namespace Kelvane.Physics.Core.Events;

/// <summary>The stage that delivers the events queued during a step, once all poses are final.</summary>
public class DeferredEventDispatcher : ProcessingStage
{
    private const string OnlyOnChange =
        "make sure the CreatorActivityChanged function is only called when the state actually changes.";

    private readonly List<IDeferredEventCreator> activeEventCreators = [];

    public DeferredEventDispatcher()
    {
        Enabled = true;
    }

    public void AddEventCreator(IDeferredEventCreator creator)
    {
        if (creator.DeferredEventDispatcher is not null)
            throw new ArgumentException(
                "The event creator is already managed by a dispatcher; it cannot be added.",
                nameof(creator)
            );
        creator.DeferredEventDispatcher = this;
        // An inactive creator is only linked. Its first deferred subscription brings it into the
        // list later.
        if (creator.IsActive)
            activeEventCreators.Add(creator);
    }

    public void RemoveEventCreator(IDeferredEventCreator creator)
    {
        if (creator.DeferredEventDispatcher != this)
            throw new ArgumentException(
                "The event creator is managed by a different dispatcher; it cannot be removed.",
                nameof(creator)
            );
        // Clearing the link lets the creator join another dispatcher. Its queued records are left
        // as they are.
        creator.DeferredEventDispatcher = null;
        if (creator.IsActive)
            activeEventCreators.Remove(creator);
    }

    /// <summary>Called by a creator each time its activity really changes.</summary>
    public void CreatorActivityChanged(IDeferredEventCreator creator)
    {
        // The creator must store its new state before it calls, because the direction of the
        // change is read from IsActive.
        if (creator.IsActive)
        {
            // A second entry would outlive the single Remove made on deactivation.
            if (activeEventCreators.Contains(creator))
                throw new ArgumentException(
                    $"The event creator was already active in the dispatcher; {OnlyOnChange}",
                    nameof(creator)
                );
            activeEventCreators.Add(creator);
        }
        else if (!activeEventCreators.Remove(creator))
            throw new ArgumentException(
                $"The event creator not active in the dispatcher; {OnlyOnChange}",
                nameof(creator)
            );
    }

    // Newest first. A handler may shorten the list, so the index is clamped after every call.
    protected override void UpdateStage()
    {
        // With five creators the first index is 4. If that call deactivates three of them, the
        // next index is min(4, 2) - 1 = 1, which is still in the list, where a plain decrement
        // would give 3 and throw.
        for (var i = activeEventCreators.Count - 1; i >= 0; i = Math.Min(i, activeEventCreators.Count) - 1)
            activeEventCreators[i].DispatchEvents();
    }
}
