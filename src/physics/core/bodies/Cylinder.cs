/*
 * Builds a cylindrical entity whose height and radius are kept only in its shape. The private
 * constructor creates that shape with its collidable, and the public ones add the pose once the
 * base entity exists.
 */
namespace Kelvane.Physics.Core.Bodies;

/// <summary>A cylindrical body along its local y. Without a mass it is kinematic.</summary>
public class Cylinder : Entity<ConvexCollidable<CylinderShape>>
{
    public Cylinder(FixVector3 position, Fix64 height, Fix64 radius, Fix64 mass)
        : this(height, radius, mass) => Position = position;

    public Cylinder(FixVector3 position, Fix64 height, Fix64 radius)
        : this(position, height, radius, F64.C0) { }

    public Cylinder(MotionState motionState, Fix64 height, Fix64 radius, Fix64 mass)
        : this(height, radius, mass) => MotionState = motionState;

    /// <summary>
    /// Kinematic through its zero mass, yet it still takes the velocities in the motion state.
    /// </summary>
    public Cylinder(MotionState motionState, Fix64 height, Fix64 radius)
        : this(motionState, height, radius, F64.C0) { }

    private Cylinder(Fix64 height, Fix64 radius, Fix64 mass)
        : base(new(new CylinderShape(height, radius)), mass) { }

    /// <summary>
    /// Goes through the collidable to the shape, so there is no second copy here to keep in step.
    /// </summary>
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
