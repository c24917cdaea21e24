namespace Kelvane.Physics.Core.Events;

/// <summary>How the narrow phase tells an entry about its pairs.</summary>
public interface IEntryEventTriggerer
{
    void OnPairCreated(BroadPhaseEntry other, NarrowPhasePair collisionPair);

    void OnPairRemoved(BroadPhaseEntry other);

    void OnPairUpdated(BroadPhaseEntry other, NarrowPhasePair collisionPair);
}

/// <summary>How the narrow phase tells a collidable about its contacts.</summary>
public interface IContactEventTriggerer : IEntryEventTriggerer
{
    void OnCollisionEnded(Collidable other, CollidablePairHandler collisionPair);

    void OnPairTouching(Collidable other, CollidablePairHandler collisionPair);

    void OnContactCreated(Collidable other, CollidablePairHandler collisionPair, Contact contact);

    void OnContactRemoved(Collidable other, CollidablePairHandler collisionPair, Contact contact);

    void OnInitialCollisionDetected(Collidable other, CollidablePairHandler collisionPair);
}
