namespace Kelvane.Physics.Core.Bodies;

/// <summary>A capsule-shaped body along its local y. Without a mass it is kinematic.</summary>
public class Capsule : Entity<ConvexCollidable<CapsuleShape>>
{
    public Capsule(FixVector3 position, Fix64 length, Fix64 radius, Fix64 mass)
        : this(length, radius, mass) => Position = position;

    public Capsule(FixVector3 position, Fix64 length, Fix64 radius)
        : this(position, length, radius, F64.C0) { }

    public Capsule(MotionState motionState, Fix64 length, Fix64 radius, Fix64 mass)
        : this(length, radius, mass) => MotionState = motionState;

    public Capsule(MotionState motionState, Fix64 length, Fix64 radius)
        : this(motionState, length, radius, F64.C0) { }

    /// <summary>A capsule whose inner segment runs from one world point to another.</summary>
    public Capsule(FixVector3 start, FixVector3 end, Fix64 radius, Fix64 mass)
        : this((end - start).Length(), radius, mass)
    {
        GetCapsuleInformation(ref start, ref end, out var rotation, out _);
        Rotation = rotation;
        Position = (start + end) * F64.C0p5;
    }

    public Capsule(FixVector3 start, FixVector3 end, Fix64 radius)
        : this(start, end, radius, F64.C0) { }

    private Capsule(Fix64 length, Fix64 radius, Fix64 mass)
        : base(new(new CapsuleShape(length, radius)), mass) { }

    /// <summary>The length of the inner segment, without the two caps.</summary>
    public Fix64 Length
    {
        get => CollisionInformation.Shape.Length;
        set => CollisionInformation.Shape.Length = value;
    }

    public Fix64 Radius
    {
        get => CollisionInformation.Shape.Radius;
        set => CollisionInformation.Shape.Radius = value;
    }

    /// <summary>The rotation that turns the y axis along a segment, and the segment's length.</summary>
    public static void GetCapsuleInformation(
        ref FixVector3 start,
        ref FixVector3 end,
        out FixQuaternion orientation,
        out Fix64 length
    )
    {
        orientation = FixQuaternion.Identity;
        length = (end - start).Length();
        if (length <= F64.C0)
            return;
        var (up, direction) = (FixVector3.Up, (end - start) / length);
        FixQuaternion.GetQuaternionBetweenNormalizedVectors(ref up, ref direction, out orientation);
    }
}
