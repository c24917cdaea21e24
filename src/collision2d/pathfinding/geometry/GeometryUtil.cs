namespace Kelvane.Collision2D.PathFinding.Geometry;

/// <summary>Point, ray and segment queries against 3D triangles.</summary>
/// <remarks>Products of dot products are fourth powers of a length, so they are formed in 128 bits.</remarks>
public static class GeometryUtil
{
    public static readonly LFloat FLOAT_ROUNDING_ERROR = LFloat.EPSILON;

    public static bool IsZero(LFloat value) => LMath.Abs(value) <= FLOAT_ROUNDING_ERROR;

    /// <summary>Tests a point in the triangle's plane; edges count as inside.</summary>
    public static bool IsPointInTriangle(LVector3 point, LVector3 t1, LVector3 t2, LVector3 t3)
    {
        var (u, v, w) = (t1 - point, t2 - point, t3 - point);
        return TurnTheSameWay(u, v, w) && TurnTheSameWay(v, w, u) && TurnTheSameWay(w, u, v);

        // (a × b) · (b × c) ≥ 0, by Lagrange's identity.
        static bool TurnTheSameWay(LVector3 a, LVector3 b, LVector3 c) =>
            Determinant(a.dot(b), b.dot(c), a.dot(c), b.dot(b)) >= 0;
    }

    /// <summary>The Möller–Trumbore test. A ray in the triangle's plane hits only if it starts inside.</summary>
    public static bool IntersectRayTriangle(Ray ray, LVector3 t1, LVector3 t2, LVector3 t3, out LVector3 intersection)
    {
        var distance = HitDistance(ray, t1, t2, t3);
        intersection = distance switch
        {
            { } t when t > FLOAT_ROUNDING_ERROR => ray.origin.mulAdd(ray.direction, t),
            not null => ray.origin,
            null => LVector3.zero,
        };
        return distance is not null;
    }

    /// <summary>The squared ground distance from a point to the point of a segment that is nearest in 3D.</summary>
    /// <param name="nearest">Not used.</param>
    public static LFloat nearestSegmentPointSquareDistance(
        LVector3 nearest,
        LVector3 start,
        LVector3 end,
        LVector3 point
    )
    {
        var span = end - start;
        var lengthSquared = span.DotByTerms(span);
        var t = lengthSquared > 0 ? LMath.Clamp01(span.DotByTerms(point - start) / lengthSquared) : LFloat.zero;
        return start.mulAdd(span, t).dst2(point);
    }

    /// <summary>
    /// Finds the triangle's point nearest to <paramref name="p"/> and returns its squared ground distance.
    /// </summary>
    public static LFloat getClosestPointOnTriangle(LVector3 a, LVector3 b, LVector3 c, LVector3 p, out LVector3 _out)
    {
        _out = ClosestPoint(a, b, c, p);
        return p.dst2(_out);
    }

    private static LFloat? HitDistance(Ray ray, LVector3 t1, LVector3 t2, LVector3 t3)
    {
        var (edge1, edge2) = (t2 - t1, t3 - t1);
        var pv = ray.direction.cross(edge2);
        var det = Wide.Dot(edge1, pv);
        if (Int128.Abs(det) <= FLOAT_ROUNDING_ERROR._val)
        {
            var startsInPlane = new Plane(t1, t2, t3).testPoint(ray.origin) == PlaneSide.OnPlane;
            return startsInPlane && IsPointInTriangle(ray.origin, t1, t2, t3) ? LFloat.zero : null;
        }

        var tv = ray.origin - t1;
        var u = Wide.Divide(Wide.Dot(tv, pv), det);
        if (u < 0 || u > 1)
            return null;
        var qv = tv.cross(edge1);
        var v = Wide.Divide(Wide.Dot(ray.direction, qv), det);
        if (v < 0 || v > 1 - u)
            return null;
        var t = Wide.Divide(Wide.Dot(edge2, qv), det);
        return t >= 0 ? t : null;
    }

    /// <summary>Tries the Voronoi regions of the corners and edges in turn, and then the face.</summary>
    private static LVector3 ClosestPoint(LVector3 a, LVector3 b, LVector3 c, LVector3 p)
    {
        var (ab, ac) = (b - a, c - a);
        var (d1, d2) = (ab.dot(p - a), ac.dot(p - a));
        if (d1 <= 0 && d2 <= 0)
            return a;

        var (d3, d4) = (ab.dot(p - b), ac.dot(p - b));
        if (d3 >= 0 && d4 <= d3)
            return b;

        var vc = Determinant(d1, d4, d2, d3);
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
            return a.mulAdd(ab, d1 / (d1 - d3));

        var (d5, d6) = (ab.dot(p - c), ac.dot(p - c));
        if (d6 >= 0 && d5 <= d6)
            return c;

        var vb = Determinant(d5, d2, d1, d6);
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
            return a.mulAdd(ac, d2 / (d2 - d6));

        var va = Determinant(d3, d6, d5, d4);
        if (va <= 0 && d4 >= d3 && d5 >= d6)
            return b.mulAdd(c - b, (d4 - d3) / (d4 - d3 + (d5 - d6)));

        var sum = va + vb + vc;
        return a.mulAdd(ab, Wide.Divide(vb, sum)).mulAdd(ac, Wide.Divide(vc, sum));
    }

    /// <summary>The raw value of a·b − c·d.</summary>
    private static Int128 Determinant(LFloat a, LFloat b, LFloat c, LFloat d) =>
        Wide.Multiply(a, b) - Wide.Multiply(c, d);
}
