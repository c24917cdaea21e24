/*
 * Builds a box-shaped entity and exposes its dimensions. Each public constructor ends in the
 * private one, which creates the shape and its collidable, and sets the pose only after that. The
 * dimension properties store nothing here: they read and write that shape.
 */
namespace Kelvane.Physics.Core.Bodies;

/// <summary>A box-shaped body. Without a mass it is kinematic.</summary>
public class Box : Entity<ConvexCollidable<BoxShape>>
{
    public Box(FixVector3 pos, Fix64 width, Fix64 height, Fix64 length, Fix64 mass)
        : this(width, height, length, mass) => Position = pos;

    public Box(FixVector3 pos, Fix64 width, Fix64 height, Fix64 length)
        : this(pos, width, height, length, F64.C0) { }

    /// <summary>
    /// A motion state carries orientation and both velocities besides the position, which the
    /// overloads taking only a position leave as the base constructor set them.
    /// </summary>
    public Box(MotionState motionState, Fix64 width, Fix64 height, Fix64 length, Fix64 mass)
        : this(width, height, length, mass) => MotionState = motionState;

    public Box(MotionState motionState, Fix64 width, Fix64 height, Fix64 length)
        : this(motionState, width, height, length, F64.C0) { }

    /// <summary>
    /// Makes a new shape per body, so boxes built here do not share dimensions. All four arguments
    /// are Fix64, so swapped ones still compile.
    /// </summary>
    private Box(Fix64 width, Fix64 height, Fix64 length, Fix64 mass)
        : base(new(new BoxShape(width, height, length)), mass) { }

    public Fix64 HalfWidth
    {
        get => CollisionInformation.Shape.HalfWidth;
        set => CollisionInformation.Shape.HalfWidth = value;
    }

    public Fix64 HalfHeight
    {
        get => CollisionInformation.Shape.HalfHeight;
        set => CollisionInformation.Shape.HalfHeight = value;
    }

    public Fix64 HalfLength
    {
        get => CollisionInformation.Shape.HalfLength;
        set => CollisionInformation.Shape.HalfLength = value;
    }

    public Fix64 Width
    {
        get => CollisionInformation.Shape.Width;
        set => CollisionInformation.Shape.Width = value;
    }

    public Fix64 Height
    {
        get => CollisionInformation.Shape.Height;
        set => CollisionInformation.Shape.Height = value;
    }

    public Fix64 Length
    {
        get => CollisionInformation.Shape.Length;
        set => CollisionInformation.Shape.Length = value;
    }
}
