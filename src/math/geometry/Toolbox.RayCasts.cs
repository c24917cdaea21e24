using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Mathematics.Geometry;

public static partial class Toolbox
{
    /// <summary>
    /// Casts a ray at either face of a triangle. The hit's normal is (b − a) × (c − a), not normalized.
    /// </summary>
    /// <remarks><paramref name="hitClockwise"/> tells whether the ray runs against that normal.</remarks>
    public static bool FindRayTriangleIntersection(
        ref FixRay ray,
        Fix64 maximumLength,
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        out bool hitClockwise,
        out RayHit hit
    )
    {
        hitClockwise = false;
        var ab = b - a;
        var ac = c - a;
        hit = new RayHit { Normal = Cross(ab, ac) };
        if (IsDegenerateNormal(hit.Normal))
            return false;

        var approach = -WideDot(ray.Direction, hit.Normal);
        hitClockwise = approach >= 0;
        return CastOntoTriangle(ray, maximumLength, a, ab, ac, approach, ref hit);
    }

    /// <summary>
    /// Casts a ray at the allowed faces of a triangle. The hit's normal faces the ray and is not normalized.
    /// </summary>
    public static bool FindRayTriangleIntersection(
        ref FixRay ray,
        Fix64 maximumLength,
        TriangleSidedness sidedness,
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        out RayHit hit
    )
    {
        var ab = b - a;
        var ac = c - a;
        hit = new RayHit { Normal = Cross(ab, ac) };
        if (IsDegenerateNormal(hit.Normal))
            return false;

        var approach = -WideDot(ray.Direction, hit.Normal);
        if (sidedness == TriangleSidedness.Clockwise && approach <= 0)
            return false;
        if (sidedness == TriangleSidedness.Counterclockwise && approach >= 0)
            return false;
        if (approach <= 0)
        {
            hit.Normal = -hit.Normal;
            approach = -approach;
        }
        return CastOntoTriangle(ray, maximumLength, a, ab, ac, approach, ref hit);
    }

    /// <summary>Casts a ray at a solid sphere. A ray that starts inside hits at its origin.</summary>
    public static bool RayCastSphere(
        ref FixRay ray,
        ref FixVector3 spherePosition,
        Fix64 radius,
        Fix64 maximumLength,
        out RayHit hit
    )
    {
        var fromCenter = ray.Position - spherePosition;
        return WideDot(fromCenter, fromCenter) > long.MaxValue
            ? RayCastFarSphere(ray, spherePosition, radius, maximumLength, out hit)
            : RayCastNearSphere(ray, spherePosition, radius, maximumLength, out hit);
    }

    /// <summary>
    /// From 46,341 units on the square of the offset wraps, so the ray first moves along its line to within twice the
    /// radius and a unit of the sphere, and is cast from there.
    /// </summary>
    private static bool RayCastFarSphere(
        in FixRay ray,
        in FixVector3 spherePosition,
        Fix64 radius,
        Fix64 maximumLength,
        out RayHit hit
    )
    {
        hit = default;
        var length = ray.Direction.Length();
        if (length == F64.C0)
            return false;
        var direction = ray.Direction / length;
        var offset = ray.Position - spherePosition;

        // Turned away, or passing wide, it misses: it starts outside the sphere.
        var toClosest = -Dot(offset, direction);
        if (toClosest <= F64.C0)
            return false;
        var closest = offset + direction * toClosest;
        var room = radius * F64.C2 + F64.C1;
        if (Fix64.Abs(closest.x) > room || Fix64.Abs(closest.y) > room || Fix64.Abs(closest.z) > room)
            return false;

        var advance = (toClosest - room) / length;
        if (advance > maximumLength)
            return false;
        var near = new FixRay(ray.Position + ray.Direction * advance, ray.Direction);
        if (!RayCastNearSphere(near, spherePosition, radius, maximumLength - advance, out hit))
            return false;
        hit.T += advance;
        return true;
    }

    private static bool RayCastNearSphere(
        in FixRay ray,
        in FixVector3 spherePosition,
        Fix64 radius,
        Fix64 maximumLength,
        out RayHit hit
    )
    {
        var length = ray.Direction.Length();
        var direction = ray.Direction / length;
        hit = default;

        // The distances s at which the ray crosses the surface solve s² + 2bs + c = 0.
        var offset = ray.Position - spherePosition;
        var b = Dot(offset, direction);
        var c = offset.LengthSquared() - radius * radius;
        if (c > F64.C0 && b > F64.C0)
            return false;

        var discriminant = b * b - c;
        if (discriminant < F64.C0)
            return false;

        var distance = MathHelper.Max(-b - Fix64.Sqrt(discriminant), F64.C0);
        if (distance > Fix64.SafeMul(maximumLength, length))
            return false;

        hit.Location = direction * distance + ray.Position;
        hit.T = distance / length;
        hit.Normal = Normalize(hit.Location - spherePosition);
        return true;
    }

    /// <summary>Squares only a short normal: that of a large triangle would wrap.</summary>
    private static bool IsDegenerateNormal(in FixVector3 normal) =>
        Fix64.Abs(normal.x) < F64.C1
        && Fix64.Abs(normal.y) < F64.C1
        && Fix64.Abs(normal.z) < F64.C1
        && normal.LengthSquared() < Epsilon;

    /// <summary>
    /// The raw dot product, rounded as usual but not wrapped. A distance times a large triangle's normal needs it.
    /// </summary>
    private static Int128 WideDot(in FixVector3 a, in FixVector3 b) =>
        (Math.BigMul(a.x.RawValue, b.x.RawValue) >> Fix64.FRACTIONAL_PLACES)
        + (Math.BigMul(a.y.RawValue, b.y.RawValue) >> Fix64.FRACTIONAL_PLACES)
        + (Math.BigMul(a.z.RawValue, b.z.RawValue) >> Fix64.FRACTIONAL_PLACES);

    /// <summary>Completes a hit whose normal is set. The approach is −direction·normal.</summary>
    private static bool CastOntoTriangle(
        in FixRay ray,
        Fix64 maximumLength,
        in FixVector3 a,
        in FixVector3 ab,
        in FixVector3 ac,
        Int128 approach,
        ref RayHit hit
    )
    {
        var height = WideDot(ray.Position - a, hit.Normal);
        while (height != (long)height || approach != (long)approach)
            (height, approach) = (height / 2, approach / 2);
        if (approach == 0)
            return false;

        hit.T = Fix64.FromRaw((long)height) / Fix64.FromRaw((long)approach);
        if (hit.T < F64.C0 || hit.T > maximumLength)
            return false;

        ray.GetPointOnRay(hit.T, out hit.Location);
        return IsWithinEdges(ab, ac, hit.Location - a);
    }

    /// <summary>
    /// Whether ap = u·ab + v·ac has u ≥ 0, v ≥ 0 and u + v ≤ 1, each within <see cref="BigEpsilon"/>.
    /// </summary>
    private static bool IsWithinEdges(in FixVector3 ab, in FixVector3 ac, in FixVector3 ap)
    {
        var abab = Dot(ab, ab);
        var abac = Dot(ab, ac);
        var abap = Dot(ab, ap);
        var acac = Dot(ac, ac);
        var acap = Dot(ac, ap);

        // These are fourth powers of the triangle's size, so they stay in 128 bits and are compared undivided.
        var whole = ExactCross(abab, acac, abac, abac);
        var u = ExactCross(acac, abap, abac, acap);
        var v = ExactCross(abab, acap, abac, abap);
        var tolerance = (whole >> Fix64.FRACTIONAL_PLACES) * BigEpsilon.RawValue;
        return u >= -tolerance && v >= -tolerance && u + v <= whole + tolerance;
    }
}
