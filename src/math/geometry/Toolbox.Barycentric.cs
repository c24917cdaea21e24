using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Mathematics.Geometry;

public static partial class Toolbox
{
    /// <summary>
    /// The weights of a, b and c that give p, from areas in the axis plane where the triangle is largest.
    /// </summary>
    /// <remarks>In a degenerate triangle the nearest vertex takes all the weight; ties go to the later one.</remarks>
    public static void GetBarycentricCoordinates(
        ref FixVector3 p,
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        out Fix64 aWeight,
        out Fix64 bWeight,
        out Fix64 cWeight
    )
    {
        // Each component of a cross product is twice a signed area in the plane across that axis.
        var whole = Cross(b - a, c - a);
        var oppositeA = Cross(p - b, b - c);
        var oppositeB = Cross(p - c, c - a);
        var size = Abs(whole);
        var (area, areaA, areaB) =
            size.x >= size.y && size.x >= size.z ? (whole.x, oppositeA.x, oppositeB.x)
            : size.y >= size.z ? (-whole.y, -oppositeA.y, -oppositeB.y)
            : (whole.z, oppositeA.z, oppositeB.z);

        if (area < F64.Cm1em9 || area > F64.C1em9)
        {
            var inverse = F64.C1 / area;
            aWeight = areaA * inverse;
            bWeight = areaB * inverse;
        }
        else
        {
            var toA = DistanceSquared(p, a);
            var toB = DistanceSquared(p, b);
            var toC = DistanceSquared(p, c);
            var nearestIsA = toA < toB && toA < toC;
            aWeight = nearestIsA ? F64.C1 : F64.C0;
            bWeight = !nearestIsA && toB < toC ? F64.C1 : F64.C0;
        }
        cWeight = F64.C1 - bWeight - aWeight;
    }

    public static bool IsPointInsideTriangle(
        ref FixVector3 vA,
        ref FixVector3 vB,
        ref FixVector3 vC,
        ref FixVector3 p
    ) => IsPointInsideTriangle(ref vA, ref vB, ref vC, ref p, Epsilon);

    /// <summary>Whether every barycentric weight of p is above −margin.</summary>
    public static bool IsPointInsideTriangle(
        ref FixVector3 vA,
        ref FixVector3 vB,
        ref FixVector3 vC,
        ref FixVector3 p,
        Fix64 margin
    )
    {
        GetBarycentricCoordinates(ref p, ref vA, ref vB, ref vC, out var aWeight, out var bWeight, out var cWeight);
        return aWeight > -margin && bWeight > -margin && cWeight > -margin;
    }
}
