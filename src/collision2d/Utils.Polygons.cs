namespace Kelvane.Collision2D;

// A polygon is the first vertexCount points, closed from the last to the first.
public static partial class Utils
{
    public static bool TestRayPolygon(LVector2 o, LVector2 dir, ReadOnlySpan<LVector2> points, int vertexCount)
    {
        var unused = LVector2.zero;
        return TestRayPolygon(o, dir, points, vertexCount, ref unused);
    }

    /// <param name="point">Receives the nearest crossing; unchanged on a miss.</param>
    public static bool TestRayPolygon(
        LVector2 o,
        LVector2 dir,
        ReadOnlySpan<LVector2> points,
        int vertexCount,
        ref LVector2 point
    )
    {
        var nearest = LFloat.FLT_MAX;
        for (var i = 0; i < vertexCount; i++)
        {
            var t = TestRaySegment(o, dir, points[i], points[(i + 1) % vertexCount]);
            if (t >= 0 && t < nearest)
                nearest = t;
        }
        if (nearest == LFloat.FLT_MAX)
            return false;
        point = o + dir * nearest;
        return true;
    }

    /// <summary>Tests a circle against a convex polygon wound counter-clockwise. Touching counts.</summary>
    public static bool TestCirclePolygon(LVector2 c, LFloat r, ReadOnlySpan<LVector2> points, int vertexCount)
    {
        var (insideAnEdge, outsideAnEdge) = (false, false);
        for (var i = 0; i < vertexCount; i++)
        {
            var start = points[i];
            var edge = points[(i + 1) % vertexCount] - start;
            if (IsWithin(c, r, start) || CircleReachesEdge(c, r, start, edge))
                return true;
            var side = Wide.RawCross(edge, c - start);
            insideAnEdge |= side > 0;
            outsideAnEdge |= side < 0;
        }
        // A polygon without area has no inside.
        return insideAnEdge && !outsideAnEdge;
    }

    /// <summary>Always false: polygons are not tested against each other.</summary>
    public static bool TestPolygonPolygon(
        ReadOnlySpan<LVector2> points,
        int vertexCount,
        ReadOnlySpan<LVector2> points2,
        int vertexCount2
    ) => false;

    /// <summary>Applies the even-odd rule, so the polygon need not be convex.</summary>
    public static bool IsPointInPolygon(LVector2 p, LVector2[] polygon)
    {
        if (polygon.Length == 0 || !IsInBoundingBox(p, polygon))
            return false;

        var inside = false;
        var previous = polygon[^1];
        foreach (var vertex in polygon)
        {
            var edge = previous - vertex;
            if (vertex._y > p._y != previous._y > p._y && p._x < vertex._x + edge._x * (p._y - vertex._y) / edge._y)
                inside = !inside;
            previous = vertex;
        }
        return inside;
    }

    private static bool CircleReachesEdge(LVector2 centre, LFloat radius, LVector2 start, LVector2 edge)
    {
        var lengthSquared = edge.sqrMagnitude;
        var along = LVector2.Dot(edge, centre - start);
        return lengthSquared != 0
            && along >= 0
            && along <= lengthSquared
            && IsWithin(centre, radius, start + edge * (along / lengthSquared));
    }

    /// <summary>Whether a point lies in or on a circle, by the squared length that the vector itself gives.</summary>
    private static bool IsWithin(LVector2 centre, LFloat radius, LVector2 point)
    {
        var d = point - centre;
        return Wide.Dot(d, d) <= Wide.Multiply(radius, radius);
    }

    private static bool IsInBoundingBox(LVector2 p, LVector2[] polygon)
    {
        var (min, max) = (polygon[0], polygon[0]);
        foreach (var vertex in polygon)
            (min, max) = (LVector2.Min(min, vertex), LVector2.Max(max, vertex));
        return p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y;
    }
}
