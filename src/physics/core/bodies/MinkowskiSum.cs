namespace Kelvane.Physics.Core.Bodies;

/// <summary>A body shaped as the Minkowski sum of convex shapes. Without a mass it is kinematic.</summary>
public class MinkowskiSum : Entity<ConvexCollidable<MinkowskiSumShape>>
{
    /// <summary>Free for the game to note what the sum was made from; nothing here sets it.</summary>
    public Entity? EntityA;

    /// <inheritdoc cref="EntityA"/>
    public Entity? EntityB;

    public MinkowskiSum(FixVector3 position, OrientedConvexShapeEntry a, OrientedConvexShapeEntry b, Fix64 mass)
        : this(a, b, mass) => Position = position;

    public MinkowskiSum(FixVector3 position, OrientedConvexShapeEntry a, OrientedConvexShapeEntry b)
        : this(position, a, b, F64.C0) { }

    public MinkowskiSum(MotionState motionState, OrientedConvexShapeEntry a, OrientedConvexShapeEntry b, Fix64 mass)
        : this(a, b, mass) => MotionState = motionState;

    public MinkowskiSum(MotionState motionState, OrientedConvexShapeEntry a, OrientedConvexShapeEntry b)
        : this(motionState, a, b, F64.C0) { }

    public MinkowskiSum(MotionState motionState, IList<OrientedConvexShapeEntry> shapes, Fix64 mass)
        : base(new(new MinkowskiSumShape(shapes)), mass) => MotionState = motionState;

    public MinkowskiSum(MotionState motionState, IList<OrientedConvexShapeEntry> shapes)
        : this(motionState, shapes, F64.C0) { }

    private MinkowskiSum(OrientedConvexShapeEntry a, OrientedConvexShapeEntry b, Fix64 mass)
        : base(new(new MinkowskiSumShape(a, b)), mass) => Position = -CollisionInformation.Shape.LocalOffset;
}
