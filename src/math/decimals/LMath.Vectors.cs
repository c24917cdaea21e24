/*
 * Gives the vector types' products and interpolation an LMath entry point, and adds point
 * transforms and stepped movement. The transforms turn a point by a matrix of three axes and add
 * the translation last, so the translation is itself neither turned nor scaled. The overloads that
 * take a forward vector first derive the other two axes.
 */
namespace Kelvane.Mathematics.Decimals;

public static partial class LMath
{
    public static LVector2 Lerp(LVector2 a, LVector2 b, LFloat f) => LVector2.Lerp(a, b, f);

    public static LVector3 Lerp(LVector3 a, LVector3 b, LFloat f) => LVector3.Lerp(a, b, f);

    public static LFloat Dot(LVector2 u, LVector2 v) => LVector2.Dot(u, v);

    public static LFloat Dot2D(LVector2 u, LVector2 v) => LVector2.Dot(u, v);

    public static LFloat Cross2D(LVector2 u, LVector2 v) => LVector2.Cross(u, v);

    public static LFloat Dot(LVector3 lhs, LVector3 rhs) => LVector3.Dot(lhs, rhs);

    public static LVector3 Cross(LVector3 lhs, LVector3 rhs) => LVector3.Cross(lhs, rhs);

    /// <summary>The angle in radians between two unit vectors.</summary>
    public static LFloat AngleInt(LVector3 lhs, LVector3 rhs) => Acos(Dot(lhs, rhs));

    public static LVector3 Transform(
        ref LVector3 point,
        ref LVector3 axis_x,
        ref LVector3 axis_y,
        ref LVector3 axis_z,
        ref LVector3 trans
    ) => Transform(point, ref axis_x, ref axis_y, ref axis_z, ref trans);

    public static LVector3 Transform(
        LVector3 point,
        ref LVector3 axis_x,
        ref LVector3 axis_y,
        ref LVector3 axis_z,
        ref LVector3 trans
    ) => trans + new LMatrix33(axis_x, axis_y, axis_z) * point;

    /// <summary>Scales, turns and moves a point. The turned point wraps beyond ±2147.483647.</summary>
    public static LVector3 Transform(
        ref LVector3 point,
        ref LVector3 axis_x,
        ref LVector3 axis_y,
        ref LVector3 axis_z,
        ref LVector3 trans,
        ref LVector3 scale
    )
    {
        // Scaling comes before turning, so it acts along the point's own axes.
        var scaled = new LVector3(point.x * scale.x, point.y * scale.y, point.z * scale.z);
        var turned = new LMatrix33(axis_x, axis_y, axis_z) * scaled;
        // The casts keep the low 32 bits of each raw value: 3000 is raw 3,000,000,000 and becomes
        // -1294.967296. The translation is added afterwards and escapes this cut.
        return trans + new LVector3(true, (int)turned._x, (int)turned._y, (int)turned._z);
    }

    public static LVector3 Transform(ref LVector3 point, ref LVector3 forward, ref LVector3 trans) =>
        Transform(point, forward, trans);

    /// <summary>Turns a point to face <paramref name="forward"/>, a horizontal unit vector, and moves it.</summary>
    public static LVector3 Transform(LVector3 point, LVector3 forward, LVector3 trans)
    {
        // The order of the cross product matters: swapping it would negate right and mirror the
        // point. The result has unit length only if forward is horizontal and of unit length.
        var (right, up) = (Cross(LVector3.up, forward), LVector3.up);
        return Transform(point, ref right, ref up, ref forward, ref trans);
    }

    public static LVector3 Transform(LVector3 point, LVector3 forward, LVector3 trans, LVector3 scale)
    {
        var (right, up) = (Cross(LVector3.up, forward), LVector3.up);
        return Transform(ref point, ref right, ref up, ref forward, ref trans, ref scale);
    }

    /// <summary>Moves by at most the distance <paramref name="dt"/>.</summary>
    public static LVector3 MoveTowards(LVector3 from, LVector3 to, LFloat dt)
    {
        var offset = to - from;
        // Comparing squares avoids a root and also catches a zero offset before it is normalized.
        // With a step of 3, a gap of 10 moves by 3, while a gap of 2 lands exactly on the target
        // instead of overshooting.
        return offset.sqrMagnitude <= dt * dt ? to : from + offset.Normalize(dt);
    }
}
