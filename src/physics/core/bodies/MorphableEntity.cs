namespace Kelvane.Physics.Core.Bodies;

/// <summary>An entity whose collidable can be replaced. In a space, it is removed and added again to do so.</summary>
public class MorphableEntity : Entity
{
    public MorphableEntity(EntityCollidable collisionInformation)
        : base(collisionInformation) { }

    public MorphableEntity(EntityCollidable collisionInformation, Fix64 mass)
        : base(collisionInformation, mass) { }

    public MorphableEntity(EntityCollidable collisionInformation, Fix64 mass, Matrix3x3 inertiaTensor)
        : base(collisionInformation, mass, inertiaTensor) { }

    public MorphableEntity(EntityShape shape)
        : base(shape) { }

    public MorphableEntity(EntityShape shape, Fix64 mass)
        : base(shape, mass) { }

    public MorphableEntity(EntityShape shape, Fix64 mass, Matrix3x3 inertiaTensor)
        : base(shape, mass, inertiaTensor) { }

    public new EntityCollidable CollisionInformation
    {
        get => collisionInformation;
        set => SetCollisionInformation(value);
    }

    /// <summary>Keeps the mass, and takes the inertia from the new shape.</summary>
    public void SetCollisionInformation(EntityCollidable newCollisionInformation) =>
        Morph(newCollisionInformation, Mass, null);

    /// <summary>Takes the inertia from the new shape. Without a positive mass the entity becomes kinematic.</summary>
    public void SetCollisionInformation(EntityCollidable newCollisionInformation, Fix64 newMass) =>
        Morph(newCollisionInformation, newMass, null);

    public void SetCollisionInformation(
        EntityCollidable newCollisionInformation,
        Fix64 newMass,
        Matrix3x3 newInertia
    ) => Morph(newCollisionInformation, newMass, newInertia);

    private void Morph(EntityCollidable newCollisionInformation, Fix64 newMass, Matrix3x3? newInertia)
    {
        ArgumentNullException.ThrowIfNull(newCollisionInformation);
        var home = Space;
        home?.Remove(this);
        collisionInformation.Entity = null!;
        if (newInertia is { } inertia)
            Initialize(newCollisionInformation, newMass, inertia);
        else
            Initialize(newCollisionInformation, newMass);
        home?.Add(this);
    }
}
