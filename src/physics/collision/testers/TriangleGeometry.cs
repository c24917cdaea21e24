namespace Kelvane.Physics.Collision.Testers;

/// <summary>What the testers and handlers ask of a triangle.</summary>
/// <remarks>With n = (B − A) × (C − A), a clockwise triangle's front is on the +n side.</remarks>
internal static class TriangleGeometry
{
    /// <summary>n, shortened if its square would not fit.</summary>
    public static FixVector3 GetCross(this TriangleShape triangle) =>
        SafeCross.Direction(triangle.vB - triangle.vA, triangle.vC - triangle.vA);

    /// <summary>−n, formed by swapping the factors, which rounds differently from negating.</summary>
    public static FixVector3 GetReverseCross(this TriangleShape triangle) =>
        SafeCross.Direction(triangle.vC - triangle.vA, triangle.vB - triangle.vA);

    public static FixVector3 GetCentroid(this TriangleShape triangle) =>
        (triangle.vA + triangle.vB + triangle.vC) * F64.OneThird;

    /// <summary>Moves the centroid to the origin and returns the transform that puts the triangle back.</summary>
    public static RigidTransform Recenter(this TriangleShape triangle)
    {
        var centroid = triangle.GetCentroid();
        triangle.vA -= centroid;
        triangle.vB -= centroid;
        triangle.vC -= centroid;
        return new(centroid, FixQuaternion.Identity);
    }

    /// <summary>
    /// Whether a direction with this component along n leads out of the front. Never for a double-sided triangle.
    /// </summary>
    public static bool LeavesFront(this TriangleSidedness sidedness, Fix64 alongCross) =>
        sidedness == TriangleSidedness.Clockwise
            ? alongCross > F64.C0
            : sidedness == TriangleSidedness.Counterclockwise && alongCross < F64.C0;

    /// <summary>Whether a direction from a body to the triangle meets a one-sided triangle's back.</summary>
    public static bool IsMetFromBehind(this TriangleShape triangle, in FixVector3 direction) =>
        triangle.sidedness != TriangleSidedness.DoubleSided
        && triangle.sidedness.LeavesFront(FixVector3.Dot(triangle.GetCross(), direction));

    /// <summary>The feature nearest a point. A point on the border of the face counts as outside it.</summary>
    public static VoronoiRegion GetVoronoiRegion(this TriangleShape triangle, in FixVector3 point)
    {
        // The edge tests compare fourth powers of a length, which may not fit a Fix64.
        var ab = triangle.vB - triangle.vA;
        var ac = triangle.vC - triangle.vA;
        var (d1, d2) = Project(point - triangle.vA);
        if (d1 <= F64.C0 && d2 <= F64.C0)
            return VoronoiRegion.A;

        var (d3, d4) = Project(point - triangle.vB);
        if (d3 >= F64.C0 && d4 <= d3)
            return VoronoiRegion.B;
        if (d1 > F64.C0 && d3 < F64.C0 && WideFix.Product(d1, d4) <= WideFix.Product(d3, d2))
            return VoronoiRegion.AB;

        var (d5, d6) = Project(point - triangle.vC);
        if (d6 >= F64.C0 && d5 <= d6)
            return VoronoiRegion.C;
        if (d2 > F64.C0 && d6 < F64.C0 && WideFix.Product(d5, d2) <= WideFix.Product(d1, d6))
            return VoronoiRegion.AC;
        return d4 > d3 && d5 > d6 && WideFix.Product(d3, d6) <= WideFix.Product(d5, d4)
            ? VoronoiRegion.BC
            : VoronoiRegion.ABC;

        (Fix64, Fix64) Project(FixVector3 offset) => (FixVector3.Dot(ab, offset), FixVector3.Dot(ac, offset));
    }
}
