namespace Kelvane.Physics.Core.Events;

/// <summary>The pair events of a broad-phase entry.</summary>
/// <remarks>
/// Immediate events are raised in the middle of the narrow phase, where a handler must not change the space. Deferred
/// events are queued and delivered near the end of the step, kind by kind rather than in the order they happened.
/// </remarks>
public class EntryEventManager<T> : IDeferredEventCreator, IEntryEventTriggerer
    where T : BroadPhaseEntry
{
    internal T? owner;
    private DeferredEvent<PairCreatedEventHandler<T>, PairRecord> pairCreated;
    private DeferredEvent<PairRemovedEventHandler<T>, BroadPhaseEntry> pairRemoved;
    private DeferredEvent<PairUpdatedEventHandler<T>, PairRecord> pairUpdated;
    private CompoundEventManager? parent;
    private int childDeferredEventCreators;
    private bool isActive;

    /// <summary>The bounding boxes have begun to overlap. Immediate.</summary>
    public event CreatingPairEventHandler<T>? CreatingPair;

    /// <summary>The bounding boxes have begun to overlap. Deferred.</summary>
    public event PairCreatedEventHandler<T>? PairCreated
    {
        add => Subscribe(ref pairCreated, value);
        remove => Unsubscribe(ref pairCreated, value);
    }

    /// <summary>The bounding boxes no longer overlap. Immediate.</summary>
    public event RemovingPairEventHandler<T>? RemovingPair;

    /// <summary>The bounding boxes no longer overlap. Deferred.</summary>
    public event PairRemovedEventHandler<T>? PairRemoved
    {
        add => Subscribe(ref pairRemoved, value);
        remove => Unsubscribe(ref pairRemoved, value);
    }

    /// <summary>A pair is tested for contacts in this step. Immediate.</summary>
    public event PairUpdatingEventHandler<T>? PairUpdating;

    /// <summary>A pair is tested for contacts in this step. Deferred.</summary>
    public event PairUpdatedEventHandler<T>? PairUpdated
    {
        add => Subscribe(ref pairUpdated, value);
        remove => Unsubscribe(ref pairUpdated, value);
    }

    /// <summary>The sender of every event.</summary>
    public T? Owner
    {
        get => owner;
        set => owner = value;
    }

    /// <summary>The manager of the compound through which this one's deferred events are delivered.</summary>
    public CompoundEventManager? Parent
    {
        get => parent;
        set
        {
            if (isActive && parent is not null)
                parent.ChildDeferredEventCreators--;
            parent = value;
            if (isActive && parent is not null)
                parent.ChildDeferredEventCreators++;
        }
    }

    public DeferredEventDispatcher? DeferredEventDispatcher { get; set; }

    public bool IsActive
    {
        get => isActive;
        set
        {
            if (isActive == value)
                return;
            isActive = value;
            if (parent is not null)
                parent.ChildDeferredEventCreators += value ? 1 : -1;
            DeferredEventDispatcher?.CreatorActivityChanged(this);
        }
    }

    public int ChildDeferredEventCreators
    {
        get => childDeferredEventCreators;
        set
        {
            var hadActiveChildren = childDeferredEventCreators != 0;
            childDeferredEventCreators = value;
            if (hadActiveChildren)
                VerifyEventStatus();
            else if (value != 0)
                IsActive = true;
        }
    }

    public void OnPairCreated(BroadPhaseEntry other, NarrowPhasePair collisionPair)
    {
        if (pairCreated.HasHandlers)
            pairCreated.Enqueue(new PairRecord(other, collisionPair));
        CreatingPair?.Invoke(owner!, other, collisionPair);
    }

    public void OnPairRemoved(BroadPhaseEntry other)
    {
        if (pairRemoved.HasHandlers)
            pairRemoved.Enqueue(other);
        RemovingPair?.Invoke(owner!, other);
    }

    public void OnPairUpdated(BroadPhaseEntry other, NarrowPhasePair collisionPair)
    {
        if (pairUpdated.HasHandlers)
            pairUpdated.Enqueue(new PairRecord(other, collisionPair));
        PairUpdating?.Invoke(owner!, other, collisionPair);
    }

    public virtual void DispatchEvents()
    {
        while (pairCreated.TryTake(out var handler, out var record))
            handler(owner!, record.Other, record.Pair);
        while (pairRemoved.TryTake(out var handler, out var other))
            handler(owner!, other);
        while (pairUpdated.TryTake(out var handler, out var record))
            handler(owner!, record.Other, record.Pair);
    }

    /// <summary>Unsubscribes every handler, immediate and deferred.</summary>
    public virtual void RemoveAllEvents()
    {
        CreatingPair = null;
        RemovingPair = null;
        PairUpdating = null;
        pairCreated.RemoveAll();
        pairRemoved.RemoveAll();
        pairUpdated.RemoveAll();
        VerifyEventStatus();
    }

    internal virtual void DiscardQueuedEvents()
    {
        pairCreated.DiscardRecords();
        pairRemoved.DiscardRecords();
        pairUpdated.DiscardRecords();
    }

    /// <summary>Whether no deferred event has a handler.</summary>
    protected virtual bool EventsAreInactive() =>
        !pairCreated.HasHandlers && !pairRemoved.HasHandlers && !pairUpdated.HasHandlers;

    /// <summary>Deactivates the manager if neither it nor any child has a deferred handler left.</summary>
    protected void VerifyEventStatus()
    {
        if (childDeferredEventCreators == 0 && EventsAreInactive())
            IsActive = false;
    }

    protected void AddToEventfuls() => IsActive = true;

    private protected void Subscribe<THandler, TRecord>(ref DeferredEvent<THandler, TRecord> target, THandler? handler)
        where THandler : Delegate
    {
        target.Add(handler);
        AddToEventfuls();
    }

    private protected void Unsubscribe<THandler, TRecord>(
        ref DeferredEvent<THandler, TRecord> target,
        THandler? handler
    )
        where THandler : Delegate
    {
        target.Remove(handler);
        VerifyEventStatus();
    }
}
