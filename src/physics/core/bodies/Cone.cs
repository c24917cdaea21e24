/*
 * Builds a cone-shaped entity: the public constructors go through the private one, which makes the
 * shape and collidable, and then place the body. Height and radius live in the shape alone.
 */
namespace Kelvane.Physics.Core.Bodies;

/// <summary>A cone-shaped body, pointing along its local y. Without a mass it is kinematic.</summary>
public class Cone : Entity<ConvexCollidable<ConeShape>>
{
    public Cone(FixVector3 position, Fix64 height, Fix64 radius, Fix64 mass)
        : this(height, radius, mass) => Position = position;

    /// <summary>
    /// Passes a mass of zero, which is what makes the body kinematic.
    /// </summary>
    public Cone(FixVector3 position, Fix64 height, Fix64 radius)
        : this(position, height, radius, F64.C0) { }

    public Cone(MotionState motionState, Fix64 height, Fix64 radius, Fix64 mass)
        : this(height, radius, mass) => MotionState = motionState;

    public Cone(MotionState motionState, Fix64 height, Fix64 radius)
        : this(motionState, height, radius, F64.C0) { }

    /// <summary>
    /// Height comes before radius here and in the shape; both are Fix64, so the compiler cannot
    /// catch a swap.
    /// </summary>
    private Cone(Fix64 height, Fix64 radius, Fix64 mass)
        : base(new(new ConeShape(height, radius)), mass) { }

    public Fix64 Height
    {
        get => CollisionInformation.Shape.Height;
        set => CollisionInformation.Shape.Height = value;
    }

    public Fix64 Radius
    {
        get => CollisionInformation.Shape.Radius;
        set => CollisionInformation.Shape.Radius = value;
    }
}
