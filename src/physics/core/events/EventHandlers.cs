namespace Kelvane.Physics.Core.Events;

// Handlers named in the present participle run inside the narrow phase; those in the past tense run near the end
// of the step, when a removed pair may already be serving other collidables.

/// <summary>Handles <see cref="EntryEventManager{T}.CreatingPair"/>.</summary>
public delegate void CreatingPairEventHandler<T>(T sender, BroadPhaseEntry other, NarrowPhasePair pair);

/// <summary>Handles <see cref="EntryEventManager{T}.PairCreated"/>.</summary>
public delegate void PairCreatedEventHandler<T>(T sender, BroadPhaseEntry other, NarrowPhasePair pair);

/// <summary>Handles <see cref="EntryEventManager{T}.RemovingPair"/>.</summary>
public delegate void RemovingPairEventHandler<T>(T sender, BroadPhaseEntry other);

/// <summary>Handles <see cref="EntryEventManager{T}.PairRemoved"/>.</summary>
public delegate void PairRemovedEventHandler<T>(T sender, BroadPhaseEntry other);

/// <summary>Handles <see cref="EntryEventManager{T}.PairUpdating"/>.</summary>
public delegate void PairUpdatingEventHandler<T>(T sender, BroadPhaseEntry other, NarrowPhasePair pair);

/// <summary>Handles <see cref="EntryEventManager{T}.PairUpdated"/>.</summary>
public delegate void PairUpdatedEventHandler<T>(T sender, BroadPhaseEntry other, NarrowPhasePair pair);

/// <summary>Handles <see cref="ContactEventManager{T}.CreatingContact"/>.</summary>
public delegate void CreatingContactEventHandler<T>(
    T sender,
    Collidable other,
    CollidablePairHandler pair,
    Contact contact
);

/// <summary>Handles <see cref="ContactEventManager{T}.ContactCreated"/>.</summary>
public delegate void ContactCreatedEventHandler<T>(
    T sender,
    Collidable other,
    CollidablePairHandler pair,
    ContactData contact
);

/// <summary>Handles <see cref="ContactEventManager{T}.DetectingInitialCollision"/>.</summary>
public delegate void DetectingInitialCollisionEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

/// <summary>Handles <see cref="ContactEventManager{T}.InitialCollisionDetected"/>.</summary>
public delegate void InitialCollisionDetectedEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

/// <summary>Handles <see cref="ContactEventManager{T}.RemovingContact"/>.</summary>
public delegate void RemovingContactEventHandler<T>(
    T sender,
    Collidable other,
    CollidablePairHandler pair,
    Contact contact
);

/// <summary>Handles <see cref="ContactEventManager{T}.ContactRemoved"/>.</summary>
public delegate void ContactRemovedEventHandler<T>(
    T sender,
    Collidable other,
    CollidablePairHandler pair,
    ContactData contact
);

/// <summary>Handles <see cref="ContactEventManager{T}.CollisionEnding"/>.</summary>
public delegate void CollisionEndingEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

/// <summary>Handles <see cref="ContactEventManager{T}.CollisionEnded"/>.</summary>
public delegate void CollisionEndedEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

/// <summary>Handles <see cref="ContactEventManager{T}.PairTouching"/>.</summary>
public delegate void PairTouchingEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

/// <summary>Handles <see cref="ContactEventManager{T}.PairTouched"/>.</summary>
public delegate void PairTouchedEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);
