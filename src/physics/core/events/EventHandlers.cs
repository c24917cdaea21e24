namespace Kelvane.Physics.Core.Events;

// Handlers named in the present participle run inside the narrow phase; those in the past tense run near the end
// of the step, when a removed pair may already be serving other collidables.

public delegate void CreatingPairEventHandler<T>(T sender, BroadPhaseEntry other, NarrowPhasePair pair);

public delegate void PairCreatedEventHandler<T>(T sender, BroadPhaseEntry other, NarrowPhasePair pair);

public delegate void RemovingPairEventHandler<T>(T sender, BroadPhaseEntry other);

public delegate void PairRemovedEventHandler<T>(T sender, BroadPhaseEntry other);

public delegate void PairUpdatingEventHandler<T>(T sender, BroadPhaseEntry other, NarrowPhasePair pair);

public delegate void PairUpdatedEventHandler<T>(T sender, BroadPhaseEntry other, NarrowPhasePair pair);

public delegate void CreatingContactEventHandler<T>(
    T sender,
    Collidable other,
    CollidablePairHandler pair,
    Contact contact
);

public delegate void ContactCreatedEventHandler<T>(
    T sender,
    Collidable other,
    CollidablePairHandler pair,
    ContactData contact
);

public delegate void DetectingInitialCollisionEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

public delegate void InitialCollisionDetectedEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

public delegate void RemovingContactEventHandler<T>(
    T sender,
    Collidable other,
    CollidablePairHandler pair,
    Contact contact
);

public delegate void ContactRemovedEventHandler<T>(
    T sender,
    Collidable other,
    CollidablePairHandler pair,
    ContactData contact
);

public delegate void CollisionEndingEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

public delegate void CollisionEndedEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

public delegate void PairTouchingEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);

public delegate void PairTouchedEventHandler<T>(T sender, Collidable other, CollidablePairHandler pair);
