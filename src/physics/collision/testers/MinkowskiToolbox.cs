using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Testers;

/// <summary>Support points of the Minkowski difference A − B of two convex shapes, in A's frame.</summary>
public static class MinkowskiToolbox
{
    /// <summary>The pose of B relative to A.</summary>
    public static void GetLocalTransform(
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        out RigidTransform localTransformB
    )
    {
        var toA = FixQuaternion.Conjugate(transformA.rotation);
        localTransformB = new RigidTransform(
            FixQuaternion.Transform(transformB.Position - transformA.Position, toA),
            FixQuaternion.Concatenate(transformB.rotation, toA)
        );
    }

    /// <summary>The support point of the difference, with both margins added in one step.</summary>
    public static void GetLocalMinkowskiExtremePoint(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref FixVector3 direction,
        ref RigidTransform localTransformB,
        out FixVector3 extremePoint
    ) => extremePoint = new MinkowskiDifference(shapeA, shapeB, localTransformB).Support(direction);

    /// <summary>The support point of the difference, and the point of A's surface that produced it.</summary>
    public static void GetLocalMinkowskiExtremePoint(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref FixVector3 direction,
        ref RigidTransform localTransformB,
        out FixVector3 extremePointA,
        out FixVector3 extremePoint
    ) =>
        GetLocalMinkowskiExtremePoint(
            shapeA,
            shapeB,
            ref direction,
            ref localTransformB,
            out extremePointA,
            out _,
            out extremePoint
        );

    /// <summary>The support point of the difference, and the points of both surfaces that produced it.</summary>
    public static void GetLocalMinkowskiExtremePoint(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref FixVector3 direction,
        ref RigidTransform localTransformB,
        out FixVector3 extremePointA,
        out FixVector3 extremePointB,
        out FixVector3 extremePoint
    )
    {
        new MinkowskiDifference(shapeA, shapeB, localTransformB).SurfacePoints(
            direction,
            out extremePointA,
            out extremePointB
        );
        extremePoint = extremePointA - extremePointB;
    }

    /// <summary>The support point of the difference of the two cores.</summary>
    public static void GetLocalMinkowskiExtremePointWithoutMargin(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref FixVector3 direction,
        ref RigidTransform localTransformB,
        out FixVector3 extremePoint
    )
    {
        new MinkowskiDifference(shapeA, shapeB, localTransformB).CorePoints(direction, out var onA, out var onB);
        extremePoint = onA - onB;
    }

    /// <summary>
    /// The offset that two margins add along a direction; zero for a direction too short to normalise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ExpandMinkowskiSum(
        Fix64 marginA,
        Fix64 marginB,
        ref FixVector3 direction,
        out FixVector3 contribution
    ) => contribution = MarginAlong(direction, marginA + marginB);

    /// <summary>Pushes A's point along the direction and B's against it, each by its own margin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ExpandMinkowskiSum(
        Fix64 marginA,
        Fix64 marginB,
        FixVector3 direction,
        ref FixVector3 toExpandA,
        ref FixVector3 toExpandB
    )
    {
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared <= Toolbox.Epsilon)
            return;
        var inverseLength = F64.C1 / Fix64.Sqrt(lengthSquared);
        toExpandA += direction * (marginA * inverseLength);
        toExpandB -= direction * (marginB * inverseLength);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static FixVector3 MarginAlong(in FixVector3 direction, Fix64 margin)
    {
        var lengthSquared = FixVector3.Dot(direction, direction);
        return lengthSquared > Toolbox.Epsilon ? direction * (margin / Fix64.Sqrt(lengthSquared)) : default;
    }
}
