using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Mathematics.Geometry;

public static partial class Toolbox
{
    /// <summary>The squared distance from p to the line through a and b, or to a when the two coincide.</summary>
    public static Fix64 GetSquaredDistanceFromPointToLine(ref FixVector3 p, ref FixVector3 a, ref FixVector3 b)
    {
        var ap = p - a;
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared == F64.C0)
            return ap.LengthSquared();

        var along = Dot(ap, ab);
        return ap.LengthSquared() - along * along / lengthSquared;
    }

    /// <summary>
    /// Finds the closest points c1 = p1 + s·(q1 − p1) and c2 = p2 + t·(q2 − p2), with s and t in [0, 1].
    /// </summary>
    /// <remarks>Parallel segments are resolved from the middle of the first.</remarks>
    public static void GetClosestPointsBetweenSegments(
        ref FixVector3 p1,
        ref FixVector3 q1,
        ref FixVector3 p2,
        ref FixVector3 q2,
        out Fix64 s,
        out Fix64 t,
        out FixVector3 c1,
        out FixVector3 c2
    ) => GetClosestPoints(new(p1, q1 - p1), new(p2, q2 - p2), bounded: true, out s, out t, out c1, out c2);

    public static void GetClosestPointsBetweenSegments(
        FixVector3 p1,
        FixVector3 q1,
        FixVector3 p2,
        FixVector3 q2,
        out FixVector3 c1,
        out FixVector3 c2
    ) => GetClosestPointsBetweenSegments(ref p1, ref q1, ref p2, ref q2, out _, out _, out c1, out c2);

    /// <summary>Finds the closest points c1 = p1 + s·(q1 − p1) and c2 = p2 + t·(q2 − p2) of two lines.</summary>
    /// <remarks>When the two points of one line coincide, the other line is treated as a segment.</remarks>
    public static void GetClosestPointsBetweenLines(
        ref FixVector3 p1,
        ref FixVector3 q1,
        ref FixVector3 p2,
        ref FixVector3 q2,
        out Fix64 s,
        out Fix64 t,
        out FixVector3 c1,
        out FixVector3 c2
    ) => GetClosestPoints(new(p1, q1 - p1), new(p2, q2 - p2), bounded: false, out s, out t, out c1, out c2);

    private static void GetClosestPoints(
        in FixRay first,
        in FixRay second,
        bool bounded,
        out Fix64 s,
        out Fix64 t,
        out FixVector3 c1,
        out FixVector3 c2
    )
    {
        (s, t) = GetClosestParameters(first.Direction, second.Direction, first.Position - second.Position, bounded);
        first.GetPointOnRay(s, out c1);
        second.GetPointOnRay(t, out c2);
    }

    /// <summary>Minimizes |r + s·d1 − t·d2|, whose stationary point has a·s − b·t = −c and e·t − b·s = f.</summary>
    private static (Fix64 S, Fix64 T) GetClosestParameters(
        in FixVector3 d1,
        in FixVector3 d2,
        in FixVector3 r,
        bool bounded
    )
    {
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Dot(d2, r);
        if (a <= Epsilon)
            return (F64.C0, e <= Epsilon ? F64.C0 : ClampToUnit(f / e));

        var c = Dot(d1, r);
        if (e <= Epsilon)
            return (ClampToUnit(-c / a), F64.C0);

        var b = Dot(d1, d2);
        var denominator = a * e - b * b;
        var s = denominator == F64.C0 ? F64.C0p5 : (b * f - c * e) / denominator;
        if (bounded)
            s = ClampToUnit(s);

        var t = (b * s + f) / e;
        if (bounded && t < F64.C0)
            return (ClampToUnit(-c / a), F64.C0);
        if (bounded && t > F64.C1)
            return (ClampToUnit((b - c) / a), F64.C1);
        return (s, t);
    }

    private static Fix64 ClampToUnit(Fix64 value) => MathHelper.Clamp(value, F64.C0, F64.C1);
}
