namespace Kelvane.Collision2D;

/// <summary>Receives the events that game code passes on with <see cref="CollisionSystem.TriggerEvent"/>.</summary>
public interface ILPTriggerEventHandler
{
    void OnLPTriggerEnter(ColliderProxy other);
    void OnLPTriggerStay(ColliderProxy other);
    void OnLPTriggerExit(ColliderProxy other);
}

/// <summary>The same three operations, for game code that tells solid contacts from triggers.</summary>
public interface ILPCollisionEventHandler
{
    void OnLPTriggerEnter(ColliderProxy other);
    void OnLPTriggerStay(ColliderProxy other);
    void OnLPTriggerExit(ColliderProxy other);
}
