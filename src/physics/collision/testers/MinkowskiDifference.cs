using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Testers;

/// <summary>
/// A convex set given by its support mapping. Implemented by structs, so the search loops specialise.
/// </summary>
internal interface ISupportMap
{
    /// <summary>The point of the set farthest along a direction.</summary>
    FixVector3 Support(in FixVector3 direction);

    /// <summary>The same, with the point of the first shape that produced it. The last bits may differ.</summary>
    FixVector3 Support(in FixVector3 direction, out FixVector3 pointA);
}

/// <summary>The set A − B in A's frame, prepared for the many support queries of one search.</summary>
internal readonly struct MinkowskiDifference : ISupportMap
{
    private readonly ConvexShape shapeA;
    private readonly ConvexShape shapeB;

    // A quaternion rotates a vector through exactly these matrices, which are transposes but for the last bit.
    private readonly Matrix3x3 intoB;
    private readonly Matrix3x3 outOfB;
    private readonly bool isRotated;

    public readonly FixVector3 PositionB;

    public MinkowskiDifference(ConvexShape shapeA, ConvexShape shapeB, in RigidTransform localTransformB)
    {
        this.shapeA = shapeA;
        this.shapeB = shapeB;
        PositionB = localTransformB.Position;
        var rotation = localTransformB.rotation;
        isRotated = (rotation.x.RawValue | rotation.y.RawValue | rotation.z.RawValue) != 0;
        if (isRotated)
        {
            intoB = Matrix3x3.CreateFromQuaternion(FixQuaternion.Conjugate(rotation));
            outOfB = Matrix3x3.CreateFromQuaternion(rotation);
        }
    }

    public static MinkowskiDifference Between(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform transformA,
        ref RigidTransform transformB
    )
    {
        MinkowskiToolbox.GetLocalTransform(ref transformA, ref transformB, out var localTransformB);
        return new MinkowskiDifference(shapeA, shapeB, localTransformB);
    }

    /// <summary>A's core support along the direction and B's against it.</summary>
    public void CorePoints(in FixVector3 direction, out FixVector3 onA, out FixVector3 onB)
    {
        var along = direction;
        var against = -direction;
        shapeA.GetLocalExtremePointWithoutMargin(ref along, out onA);
        if (isRotated)
        {
            Matrix3x3.Transform(ref against, ref Unsafe.AsRef(in intoB), out against);
            shapeB.GetLocalExtremePointWithoutMargin(ref against, out onB);
            Matrix3x3.Transform(ref onB, ref Unsafe.AsRef(in outOfB), out onB);
        }
        else
        {
            shapeB.GetLocalExtremePointWithoutMargin(ref against, out onB);
        }
        onB += PositionB;
    }

    /// <summary>The core points, each pushed out by its own margin.</summary>
    public void SurfacePoints(in FixVector3 direction, out FixVector3 onA, out FixVector3 onB)
    {
        CorePoints(direction, out onA, out onB);
        MinkowskiToolbox.ExpandMinkowskiSum(
            shapeA.collisionMargin,
            shapeB.collisionMargin,
            direction,
            ref onA,
            ref onB
        );
    }

    public FixVector3 Support(in FixVector3 direction)
    {
        CorePoints(direction, out var onA, out var onB);
        return onA - onB + MinkowskiToolbox.MarginAlong(direction, shapeA.collisionMargin + shapeB.collisionMargin);
    }

    public FixVector3 Support(in FixVector3 direction, out FixVector3 pointA)
    {
        SurfacePoints(direction, out pointA, out var onB);
        return pointA - onB;
    }
}

/// <summary>One shape in its own frame, grown by a radius on top of its margin.</summary>
internal readonly struct RoundedShape(ConvexShape shape, Fix64 radius = default) : ISupportMap
{
    public FixVector3 Support(in FixVector3 direction)
    {
        shape.GetLocalExtremePoint(direction, out var point);
        return radius == F64.C0 ? point : point + MinkowskiToolbox.MarginAlong(direction, radius);
    }

    public FixVector3 Support(in FixVector3 direction, out FixVector3 pointA) => pointA = Support(direction);
}

/// <summary>A set seen from <paramref name="origin"/> and dragged along <paramref name="sweep"/>.</summary>
internal struct SweptSet<TSet>(in TSet set, FixVector3 sweep, FixVector3 origin = default) : ISupportMap
    where TSet : struct, ISupportMap
{
    private TSet set = set;

    public FixVector3 Support(in FixVector3 direction) => Support(direction, out _);

    public FixVector3 Support(in FixVector3 direction, out FixVector3 pointA)
    {
        var point = set.Support(direction, out pointA) - origin;
        return FixVector3.Dot(direction, sweep) > F64.C0 ? point + sweep : point;
    }
}
