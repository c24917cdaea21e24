namespace Kelvane.Collision2D;

// A distance along a ray counts lengths of its direction vector.
public static partial class Utils
{
    /// <summary>
    /// The t at which o + t·d1 crosses the segment, ends included; −1 when it does not or is parallel.
    /// </summary>
    public static LFloat TestRaySegment(LVector2 o, LVector2 d1, LVector2 p2, LVector2 p3)
    {
        var edge = p3 - p2;
        var den = LMath.Cross2D(d1, edge);
        if (den == 0)
            return LFloat.negOne;
        var w = p2 - o;
        var t = LMath.Cross2D(w, edge) / den;
        var u = LMath.Cross2D(w, d1) / den;
        return t >= 0 && u >= 0 && u <= 1 ? t : LFloat.negOne;
    }

    /// <summary>The fraction of the way from p0 to p1 at which the segments cross, or −1.</summary>
    public static LFloat TestSegmentSegment(LVector2 p0, LVector2 p1, LVector2 p2, LVector2 p3)
    {
        var t = TestRaySegment(p0, p1 - p0, p2, p3);
        return t <= 1 ? t : LFloat.negOne;
    }

    /// <param name="t">Receives the entry distance, or the exit distance from inside; unchanged on a miss.</param>
    public static bool TestRayCircle(LVector2 cPos, LFloat cR, LVector2 rB, LVector2 rDir, ref LFloat t)
    {
        // |m + t·rDir|² = cR² is the quadratic a·t² + b·t + c = 0.
        var m = rB - cPos;
        var a = Wide.Dot(rDir, rDir);
        var b = 2 * Wide.Dot(m, rDir);
        var c = Wide.Dot(m, m) - Wide.Multiply(cR, cR);
        var discriminant = Wide.Multiply(b, b) - Wide.Multiply(4 * a, c);
        var goesNowhereOutside = a == 0 && c > 0;
        if (discriminant < 0 || goesNowhereOutside)
            return false;

        var root = Wide.Sqrt(discriminant);
        var entry = Wide.Divide(-b - root, 2 * a);
        var nearest = entry >= 0 ? entry : Wide.Divide(-b + root, 2 * a);
        if (nearest < 0)
            return false;
        t = nearest;
        return true;
    }

    /// <param name="tmin">Receives the entry distance, zero from inside; meaningless on a miss.</param>
    public static bool TestRayAABB(LVector2 o, LVector2 d, LVector2 min, LVector2 max, ref LFloat tmin)
    {
        tmin = LFloat.zero;
        var tmax = LFloat.FLT_MAX;
        return ClipToSlab(o.x, d.x, min.x, max.x, ref tmin, ref tmax)
            && ClipToSlab(o.y, d.y, min.y, max.y, ref tmin, ref tmax);
    }

    /// <param name="deg">The box's turn, clockwise like a transform's heading.</param>
    public static bool TestRayOBB(LVector2 o, LVector2 d, LVector2 c, LVector2 size, LFloat deg, ref LFloat tmin) =>
        TestRayAABB((o - c).Rotate(deg), d.Rotate(deg), -size, size, ref tmin);

    /// <summary>Crosses two segments, each given as a start and a vector.</summary>
    /// <remarks>End points count only when the second vector points counter-clockwise of the first.</remarks>
    public static bool IntersectSegment(
        ref LVector2 seg1Src,
        ref LVector2 seg1Vec,
        ref LVector2 seg2Src,
        ref LVector2 seg2Vec,
        out LVector2 interPoint
    )
    {
        var gap = seg1Src - seg2Src;
        var den = Wide.RawCross(seg1Vec, seg2Vec);
        var tNum = Wide.RawCross(seg2Vec, gap);
        if (!IsWithin(Wide.RawCross(seg1Vec, gap)) || !IsWithin(tNum))
        {
            interPoint = LVector2.zero;
            return false;
        }
        var t = Wide.Divide(tNum, den);
        interPoint =
            seg1Src
            + new LVector2(Wide.Saturate(Wide.Multiply(seg1Vec.x, t)), Wide.Saturate(Wide.Multiply(seg1Vec.y, t)));
        return true;

        bool IsWithin(Int128 num) => den > 0 ? num >= 0 && num <= den : num > den && num < 0;
    }

    private static bool ClipToSlab(
        LFloat origin,
        LFloat direction,
        LFloat min,
        LFloat max,
        ref LFloat tmin,
        ref LFloat tmax
    )
    {
        if (direction == 0)
            return origin >= min && origin <= max;
        var inverse = LFloat.one / direction;
        var t1 = Wide.Saturate(Wide.Multiply(min - origin, inverse));
        var t2 = Wide.Saturate(Wide.Multiply(max - origin, inverse));
        tmin = LMath.Max(tmin, LMath.Min(t1, t2));
        tmax = LMath.Min(tmax, LMath.Max(t1, t2));
        return tmin <= tmax;
    }
}
