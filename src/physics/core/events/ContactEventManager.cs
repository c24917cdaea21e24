/*
 * Turns the contact changes reported for a collidable into immediate events, raised inside the
 * reporting call, and deferred ones, kept as records until DispatchEvents delivers them. Each
 * reporting method first queues a record if its deferred event has a handler, then raises the
 * immediate event. Subscribing to a deferred event goes through the base class, which marks the
 * manager active so that a dispatcher it is linked to starts calling it. Removing the last
 * deferred handler makes it inactive again, unless a child is still active.
 */
namespace Kelvane.Physics.Core.Events;

/// <summary>The pair and contact events of a collidable.</summary>
/// <remarks><inheritdoc cref="EntryEventManager{T}" path="/remarks"/></remarks>
public class ContactEventManager<T> : EntryEventManager<T>, IContactEventTriggerer
    where T : Collidable
{
    /// <summary>
    /// These are mutable structs that are passed by reference, since a handler added to a copy
    /// would be lost. DispatchEvents, RemoveAllEvents, DiscardQueuedEvents and EventsAreInactive
    /// list the fields by hand, so a new kind of event has to be added to all four.
    /// </summary>
    private DeferredEvent<ContactCreatedEventHandler<T>, ContactRecord> contactCreated;
    private DeferredEvent<InitialCollisionDetectedEventHandler<T>, CollisionRecord> initialCollisionDetected;
    private DeferredEvent<ContactRemovedEventHandler<T>, ContactRecord> contactRemoved;
    private DeferredEvent<CollisionEndedEventHandler<T>, CollisionRecord> collisionEnded;
    private DeferredEvent<PairTouchedEventHandler<T>, CollisionRecord> pairTouched;

    /// <summary>
    /// The owner may be left null here and set later through Owner. The raising methods do not
    /// check it, so a handler called before then gets a null sender.
    /// </summary>
    public ContactEventManager(T? owner = null)
    {
        Owner = owner;
    }

    /// <summary>A pair has gained a contact. Immediate.</summary>
    public event CreatingContactEventHandler<T>? CreatingContact;

    /// <summary>A pair has gained a contact. Deferred.</summary>
    public event ContactCreatedEventHandler<T>? ContactCreated
    {
        add => Subscribe(ref contactCreated, value);
        remove => Unsubscribe(ref contactCreated, value);
    }

    /// <summary>A pair that had no contacts has some. Immediate.</summary>
    public event DetectingInitialCollisionEventHandler<T>? DetectingInitialCollision;

    /// <summary>A pair that had no contacts has some. Deferred.</summary>
    public event InitialCollisionDetectedEventHandler<T>? InitialCollisionDetected
    {
        add => Subscribe(ref initialCollisionDetected, value);
        remove => Unsubscribe(ref initialCollisionDetected, value);
    }

    /// <summary>A pair has lost a contact. Immediate.</summary>
    public event RemovingContactEventHandler<T>? RemovingContact;

    /// <summary>A pair has lost a contact. Deferred.</summary>
    public event ContactRemovedEventHandler<T>? ContactRemoved
    {
        add => Subscribe(ref contactRemoved, value);
        remove => Unsubscribe(ref contactRemoved, value);
    }

    /// <summary>A pair has lost its last contact. Immediate.</summary>
    public event CollisionEndingEventHandler<T>? CollisionEnding;

    /// <summary>A pair has lost its last contact. Deferred.</summary>
    public event CollisionEndedEventHandler<T>? CollisionEnded
    {
        add => Subscribe(ref collisionEnded, value);
        remove => Unsubscribe(ref collisionEnded, value);
    }

    /// <summary>A pair has contacts in this step. Immediate.</summary>
    public event PairTouchingEventHandler<T>? PairTouching;

    /// <summary>A pair has contacts in this step. Deferred.</summary>
    public event PairTouchedEventHandler<T>? PairTouched
    {
        add => Subscribe(ref pairTouched, value);
        remove => Unsubscribe(ref pairTouched, value);
    }

    public void OnContactCreated(Collidable other, CollidablePairHandler collisionPair, Contact contact)
    {
        // The check must come before Enqueue, which relies on the queue that the first
        // subscription creates; it also spares the snapshot when nobody listens. The record is
        // built before the immediate event, so it holds the contact as it was before the
        // CreatingContact handlers ran.
        if (contactCreated.HasHandlers)
            contactCreated.Enqueue(new ContactRecord(other, collisionPair, Snapshot(contact)));
        CreatingContact?.Invoke(owner!, other, collisionPair, contact);
    }

    public void OnInitialCollisionDetected(Collidable other, CollidablePairHandler collisionPair)
    {
        // Nothing is copied out of the pair, unlike the contact in a ContactRecord: the record
        // only carries the pair handler itself to the deferred handler.
        if (initialCollisionDetected.HasHandlers)
            initialCollisionDetected.Enqueue(new CollisionRecord(other, collisionPair));
        DetectingInitialCollision?.Invoke(owner!, other, collisionPair);
    }

    public void OnContactRemoved(Collidable other, CollidablePairHandler collisionPair, Contact contact)
    {
        if (contactRemoved.HasHandlers)
            contactRemoved.Enqueue(new ContactRecord(other, collisionPair, Snapshot(contact)));
        RemovingContact?.Invoke(owner!, other, collisionPair, contact);
    }

    public void OnCollisionEnded(Collidable other, CollidablePairHandler collisionPair)
    {
        if (collisionEnded.HasHandlers)
            collisionEnded.Enqueue(new CollisionRecord(other, collisionPair));
        CollisionEnding?.Invoke(owner!, other, collisionPair);
    }

    public void OnPairTouching(Collidable other, CollidablePairHandler collisionPair)
    {
        if (pairTouched.HasHandlers)
            pairTouched.Enqueue(new CollisionRecord(other, collisionPair));
        PairTouching?.Invoke(owner!, other, collisionPair);
    }

    public override void DispatchEvents()
    {
        // Each loop empties one kind before the next begins. If contact A is created and removed
        // and then B is created, the handlers see A created, B created, A removed. TryTake reads
        // the handlers again for each record, so when the last one unsubscribes in mid-loop the
        // remaining records of that kind are dropped. A record that a handler causes for a kind
        // already drained waits for the next dispatch.
        while (contactCreated.TryTake(out var handler, out var record))
            handler(owner!, record.Other, record.Pair, record.ContactData);
        while (initialCollisionDetected.TryTake(out var handler, out var record))
            handler(owner!, record.Other, record.Pair);
        while (contactRemoved.TryTake(out var handler, out var record))
            handler(owner!, record.Other, record.Pair, record.ContactData);
        while (collisionEnded.TryTake(out var handler, out var record))
            handler(owner!, record.Other, record.Pair);
        while (pairTouched.TryTake(out var handler, out var record))
            handler(owner!, record.Other, record.Pair);
        base.DispatchEvents();
    }

    public override void RemoveAllEvents()
    {
        CreatingContact = null;
        DetectingInitialCollision = null;
        RemovingContact = null;
        CollisionEnding = null;
        PairTouching = null;
        // Only the handlers go. Records already queued stay until the next dispatch or until
        // DiscardQueuedEvents.
        contactCreated.RemoveAll();
        initialCollisionDetected.RemoveAll();
        contactRemoved.RemoveAll();
        collisionEnded.RemoveAll();
        pairTouched.RemoveAll();
        // This must come last, because the base method ends by asking EventsAreInactive whether
        // the manager can be deactivated. If a contact handler were still set at that point, the
        // manager would stay active with nobody to deliver to.
        base.RemoveAllEvents();
    }

    /// <summary>
    /// Handlers and IsActive are left untouched, so events queued afterwards are still delivered.
    /// </summary>
    internal override void DiscardQueuedEvents()
    {
        contactCreated.DiscardRecords();
        initialCollisionDetected.DiscardRecords();
        contactRemoved.DiscardRecords();
        collisionEnded.DiscardRecords();
        pairTouched.DiscardRecords();
        base.DiscardQueuedEvents();
    }

    /// <summary>
    /// Immediate events do not count, as they are raised without a dispatcher, and active children
    /// are counted separately in VerifyEventStatus. A kind left out here could let the manager go
    /// inactive while it still has handlers, and its records would no longer be dispatched.
    /// </summary>
    protected override bool EventsAreInactive() =>
        !contactCreated.HasHandlers
        && !initialCollisionDetected.HasHandlers
        && !contactRemoved.HasHandlers
        && !collisionEnded.HasHandlers
        && !pairTouched.HasHandlers
        && base.EventsAreInactive();

    // The contact object changes, or goes back to its pool, before a deferred handler sees it.
    private static ContactData Snapshot(Contact contact) =>
        new()
        {
            Position = contact.Position,
            Normal = contact.Normal,
            PenetrationDepth = contact.PenetrationDepth,
            Id = contact.Id,
        };
}
