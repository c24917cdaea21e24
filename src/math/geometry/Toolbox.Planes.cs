using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Mathematics.Geometry;

public static partial class Toolbox
{
    /// <summary>Finds the point q = a + t·(b − a) on the plane Normal·X = D.</summary>
    /// <returns>False for a parallel line, with q zero and t <see cref="Fix64.MaxValue"/>.</returns>
    public static bool GetLinePlaneIntersection(
        ref FixVector3 a,
        ref FixVector3 b,
        ref Plane p,
        out Fix64 t,
        out FixVector3 q
    ) => IntersectPlane(new FixRay(a, b - a), p, out t, out q);

    /// <summary>
    /// Finds where a ray meets the plane Normal·X = D. A plane behind the ray misses but still sets t and q.
    /// </summary>
    public static bool GetRayPlaneIntersection(ref FixRay ray, ref Plane p, out Fix64 t, out FixVector3 q) =>
        IntersectPlane(ray, p, out t, out q) && t >= F64.C0;

    /// <summary>Finds where the segment from a to b, ends included, meets the plane Normal·X = D.</summary>
    public static bool GetSegmentPlaneIntersection(
        FixVector3 a,
        FixVector3 b,
        Plane p,
        out Fix64 t,
        out FixVector3 q
    ) => GetLinePlaneIntersection(ref a, ref b, ref p, out t, out q) && t >= F64.C0 && t <= F64.C1;

    public static bool GetSegmentPlaneIntersection(FixVector3 a, FixVector3 b, Plane p, out FixVector3 q) =>
        GetSegmentPlaneIntersection(a, b, p, out _, out q);

    /// <summary>Finds where the segment from a to b meets the plane through d, e and f.</summary>
    public static bool GetSegmentPlaneIntersection(
        FixVector3 a,
        FixVector3 b,
        FixVector3 d,
        FixVector3 e,
        FixVector3 f,
        out FixVector3 q
    )
    {
        var normal = Cross(e - d, f - d);
        return GetSegmentPlaneIntersection(a, b, new Plane(normal, Dot(normal, d)), out q);
    }

    /// <summary>
    /// Whether the plane through a, b and c separates o from p. A point on the plane counts as separated.
    /// </summary>
    public static bool ArePointsOnOppositeSidesOfPlane(
        ref FixVector3 o,
        ref FixVector3 p,
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c
    )
    {
        var normal = Cross(b - a, c - a);
        return Fix64.SignI(Dot(p - a, normal)) * Fix64.SignI(Dot(o - a, normal)) <= 0;
    }

    /// <summary>The signed distance from a plane, in multiples of its normal.</summary>
    public static Fix64 GetDistancePointToPlane(
        ref FixVector3 point,
        ref FixVector3 normal,
        ref FixVector3 pointOnPlane
    ) => Dot(normal, point - pointOnPlane) / normal.LengthSquared();

    public static void GetPointProjectedOnPlane(
        ref FixVector3 point,
        ref FixVector3 normal,
        ref FixVector3 pointOnPlane,
        out FixVector3 projectedPoint
    )
    {
        var distance = (Dot(normal, point) - Dot(pointOnPlane, normal)) / normal.LengthSquared();
        projectedPoint = point - normal * distance;
    }

    /// <summary>
    /// Whether a point is on the centroid's side of every plane Normal·X + D = 0, within <see cref="Epsilon"/>.
    /// </summary>
    public static bool IsPointWithinFaceExtrusion(FixVector3 point, IList<Plane> planes, FixVector3 centroid)
    {
        for (var i = 0; i < planes.Count; i++)
        {
            var plane = planes[i];
            plane.DotCoordinate(ref centroid, out var centroidSide);
            plane.DotCoordinate(ref point, out var pointSide);
            var bothBehind = centroidSide <= Epsilon && pointSide <= Epsilon;
            var bothInFront = centroidSide >= -Epsilon && pointSide >= -Epsilon;
            if (!bothBehind && !bothInFront)
                return false;
        }
        return true;
    }

    private static bool IntersectPlane(FixRay line, Plane plane, out Fix64 t, out FixVector3 q)
    {
        var velocity = Dot(plane.Normal, line.Direction);
        if (Fix64.Abs(velocity) < Epsilon)
        {
            t = Fix64.MaxValue;
            q = Zero;
            return false;
        }

        t = (plane.D - Dot(plane.Normal, line.Position)) / velocity;
        line.GetPointOnRay(t, out q);
        return true;
    }
}
