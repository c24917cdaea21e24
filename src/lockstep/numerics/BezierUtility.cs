using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Numerics;

/// <summary>Points on Bézier curves, for t from 0 to 1.</summary>
/// <remarks>Every product rounds, so the grouping below is part of the result.</remarks>
public static class BezierUtility
{
    public static LVector3 BezierCurve(LVector3 p0, LVector3 p1, LFloat t) => (1 - t) * p0 + t * p1;

    public static LVector3 BezierCurve(LVector3 p0, LVector3 p1, LVector3 p2, LFloat t)
    {
        var u = 1 - t;
        return u * u * p0 + 2 * t * u * p1 + t * t * p2;
    }

    public static LVector3 BezierCurve(LVector3 p0, LVector3 p1, LVector3 p2, LVector3 p3, LFloat t)
    {
        var u = 1 - t;
        return u * u * u * p0 + 3 * t * u * u * p1 + 3 * t * t * u * p2 + t * t * t * p3;
    }

    /// <summary>
    /// By repeated interpolation, which rounds differently from the forms above. No points give zero.
    /// </summary>
    public static LVector3 BezierCurve(List<LVector3>? pointList, LFloat t)
    {
        if (pointList is null or [])
            return LVector3.zero;
        var points = pointList.ToArray();
        for (var count = points.Length - 1; count > 0; count--)
        {
            for (var i = 0; i < count; i++)
                points[i] = BezierCurve(points[i], points[i + 1], t);
        }
        return points[0];
    }
}
