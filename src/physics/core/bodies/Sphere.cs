/*
 * Builds a SphereShape from the radius, wraps it in a convex collidable and hands both it and the
 * mass to the entity base. The public constructors run the private one first, then place the body;
 * those without a mass pass zero.
 */
namespace Kelvane.Physics.Core.Bodies;

/// <summary>A spherical body. Without a mass it is kinematic.</summary>
public class Sphere : Entity<ConvexCollidable<SphereShape>>
{
    public Sphere(FixVector3 position, Fix64 radius, Fix64 mass)
        : this(radius, mass) => Position = position;

    public Sphere(FixVector3 position, Fix64 radius)
        : this(position, radius, F64.C0) { }

    public Sphere(MotionState motionState, Fix64 radius, Fix64 mass)
        : this(radius, mass) => MotionState = motionState;

    public Sphere(MotionState motionState, Fix64 radius)
        : this(motionState, radius, F64.C0) { }

    private Sphere(Fix64 radius, Fix64 mass)
        : base(new(new SphereShape(radius)), mass) { }

    public Fix64 Radius
    {
        get => CollisionInformation.Shape.Radius;
        set => CollisionInformation.Shape.Radius = value;
    }
}
