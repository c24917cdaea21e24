namespace Kelvane.Physics.Core.Bodies;

/// <summary>An entity whose collidable is of a known class. Without a positive mass it is kinematic.</summary>
public class Entity<T> : Entity
    where T : EntityCollidable
{
    public Entity(T collisionInformation)
        : base(collisionInformation) { }

    public Entity(T collisionInformation, Fix64 mass)
        : base(collisionInformation, mass) { }

    public Entity(T collisionInformation, Fix64 mass, Matrix3x3 inertiaTensor)
        : base(collisionInformation, mass, inertiaTensor) { }

    /// <summary>An entity whose collidable is attached later.</summary>
    protected internal Entity() { }

    public new T CollisionInformation => (T)collisionInformation;
}
