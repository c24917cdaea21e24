/*
 * Represents rotations in fixed-point numbers and converts them to and from Euler angles, an angle
 * with an axis, and matrices. Matrices are the common route: rotating a vector and reading
 * eulerAngles start with QuaternionToMatrix, and LookRotation builds a matrix before
 * MatrixToQuaternion. Interpolation works on the components, and RotateTowards turns the result of
 * Angle into a fraction for SlerpUnclamped. The rotation formulas expect unit length, which the
 * constructors and setters do not enforce.
 */
namespace Kelvane.Mathematics.Decimals;

/// <summary>A rotation quaternion of <see cref="LFloat"/> components. Angles are in degrees unless stated.</summary>
public struct LQuaternion(LFloat p_x, LFloat p_y, LFloat p_z, LFloat p_w) : IEquatable<LQuaternion>
{
    /// <summary>
    /// default(LQuaternion) leaves four zeros, which is not the identity and has no length to
    /// normalize by.
    /// </summary>
    public LFloat x = p_x;
    public LFloat y = p_y;
    public LFloat z = p_z;
    public LFloat w = p_w;

    /// <summary>Takes raw values: the identity is (0, 0, 0, 1000000).</summary>
    public LQuaternion(int p_x, int p_y, int p_z, int p_w)
        : this(new LFloat(true, p_x), new LFloat(true, p_y), new LFloat(true, p_z), new LFloat(true, p_w)) { }

    public static LQuaternion identity => new(LFloat.zero, LFloat.zero, LFloat.zero, LFloat.one);

    /// <summary>
    /// Reading may give other angles than were set, for the same rotation: x comes from an arc
    /// sine, so setting (100, 0, 0) reads back as about (80, 180, 180).
    /// </summary>
    public LVector3 eulerAngles
    {
        readonly get => MatrixToEuler(QuaternionToMatrix(this)) * DegreesPerRadian;
        set => this = Euler(value);
    }

    // Raw 57295773, seven steps below LMath.Rad2Deg.
    private static LFloat DegreesPerRadian => 180 / LMath.PI;

    /// <summary>
    /// The same rotation with opposite signs, used by the interpolations to take the shorter way
    /// round.
    /// </summary>
    private readonly LQuaternion Negated => new(-x, -y, -z, -w);

    /// <summary>
    /// Divides by the length, so the quaternion must not be zero.
    /// </summary>
    private readonly LQuaternion Normalized
    {
        get
        {
            var length = LMath.Sqrt(Dot(this, this));
            return new(x / length, y / length, z / length, w / length);
        }
    }

    public LFloat this[int index]
    {
        readonly get =>
            index switch
            {
                0 => x,
                1 => y,
                2 => z,
                3 => w,
                _ => throw BadIndex(),
            };
        // Builds a changed copy and then assigns it, so a bad index throws with the value
        // untouched.
        set =>
            this = index switch
            {
                0 => this with { x = value },
                1 => this with { y = value },
                2 => this with { z = value },
                3 => this with { w = value },
                _ => throw BadIndex(),
            };
    }

    /// <summary>
    /// The order matters: the product applies rhs first, then lhs.
    /// </summary>
    public static LQuaternion operator *(LQuaternion lhs, LQuaternion rhs) =>
        new(
            lhs.w * rhs.x + lhs.x * rhs.w + lhs.y * rhs.z - lhs.z * rhs.y,
            lhs.w * rhs.y + lhs.y * rhs.w + lhs.z * rhs.x - lhs.x * rhs.z,
            lhs.w * rhs.z + lhs.z * rhs.w + lhs.x * rhs.y - lhs.y * rhs.x,
            lhs.w * rhs.w - lhs.x * rhs.x - lhs.y * rhs.y - lhs.z * rhs.z
        );

    public static LVector3 operator *(LQuaternion rotation, LVector3 point)
    {
        var m = QuaternionToMatrix(rotation);
        return new LVector3(Apply(m.GetRow(0)), Apply(m.GetRow(1)), Apply(m.GetRow(2)));

        // Each term is truncated by itself, unlike the matrix product.
        LFloat Apply(LVector3 row) => row.x * point.x + row.y * point.y + row.z * point.z;
    }

    /// <summary>
    /// Compares raw components, so q and -q are unequal although they turn a vector alike. Angle
    /// treats them as the same rotation.
    /// </summary>
    public static bool operator ==(LQuaternion lhs, LQuaternion rhs) =>
        lhs.x == rhs.x && lhs.y == rhs.y && lhs.z == rhs.z && lhs.w == rhs.w;

    public static bool operator !=(LQuaternion lhs, LQuaternion rhs) => !(lhs == rhs);

    /// <summary>
    /// For unit quaternions this is the cosine of half the angle between the rotations, up to sign.
    /// </summary>
    public static LFloat Dot(LQuaternion a, LQuaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The conjugate, which is the inverse of a unit quaternion.</summary>
    public static LQuaternion Inverse(LQuaternion rotation) => new(-rotation.x, -rotation.y, -rotation.z, rotation.w);

    public static LQuaternion Euler(LVector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Turns about z, then x, then y.</summary>
    public static LQuaternion Euler(LFloat x, LFloat y, LFloat z)
    {
        // A quaternion holds half angles, so degrees times π / 360 gives the radians needed: 90
        // becomes π / 4. Multiplying before dividing matters, because π / 360 cut to 0.008726
        // would turn 90 into 0.78534 instead of 0.785398.
        LMath.SinCos(out var sx, out var cx, x * LMath.PI / 360);
        LMath.SinCos(out var sy, out var cy, y * LMath.PI / 360);
        LMath.SinCos(out var sz, out var cz, z * LMath.PI / 360);
        // The factors below turn about y, x and z, and the rightmost acts first. Swapping them
        // changes the rotation, and MatrixToEuler undoes exactly this order.
        var o = LFloat.zero;
        return new LQuaternion(o, sy, o, cy) * new LQuaternion(sx, o, o, cx) * new LQuaternion(o, o, sz, cz);
    }

    /// <summary>
    /// The axis may have another length than one but must not be zero: normalized then stays zero
    /// and w alone is set.
    /// </summary>
    public static LQuaternion AngleAxis(LFloat angle, LVector3 axis)
    {
        LMath.SinCos(out var s, out var c, angle * LMath.Deg2Rad * LFloat.half);
        var n = axis.normalized;
        return new(s * n.x, s * n.y, s * n.z, c);
    }

    /// <summary>The angle between two rotations. The arc cosine table makes its smallest step 3.6 degrees.</summary>
    public static LFloat Angle(LQuaternion a, LQuaternion b) =>
        2 * LMath.Acos(LMath.Min(LMath.Abs(Dot(a, b)), LFloat.one)) * DegreesPerRadian;

    public static LQuaternion Lerp(LQuaternion a, LQuaternion b, LFloat t) => LerpUnclamped(a, b, LMath.Clamp01(t));

    public static LQuaternion LerpUnclamped(LQuaternion a, LQuaternion b, LFloat t)
    {
        // A negative dot means b lies on the far side, so its negation gives the same rotation by
        // a shorter path.
        if (Dot(a, b) < 0)
            b = b.Negated;
        // The straight line between two unit quaternions cuts inside the unit sphere, so the
        // result needs normalizing. Halfway between two with dot 0 the length is about 0.707.
        return new LQuaternion(
            a.x + t * (b.x - a.x),
            a.y + t * (b.y - a.y),
            a.z + t * (b.z - a.z),
            a.w + t * (b.w - a.w)
        ).Normalized;
    }

    public static LQuaternion Slerp(LQuaternion a, LQuaternion b, LFloat t) => SlerpUnclamped(a, b, LMath.Clamp01(t));

    public static LQuaternion SlerpUnclamped(LQuaternion q1, LQuaternion q2, LFloat t)
    {
        var dot = Dot(q1, q2);
        // The dot and q2 must change sign together, so that the angle below belongs to the
        // quaternion being blended.
        if (dot < 0)
            (dot, q2) = (-dot, q2.Negated);
        // Rounding can push the dot past 1, outside the range of the arc cosine, and at 1 the sine
        // divided by below is zero. Lerp needs neither; it also clamps t.
        if (dot >= 1)
            return Lerp(q1, q2, t);

        // The weights are sin((1 - t) * angle) / sin(angle) for q1 and sin(t * angle) / sin(angle)
        // for q2. With a dot of 0.5 the angle is 60 degrees, and t = 0.5 weights both by about
        // 0.577, which keeps unit length.
        var angle = LMath.Acos(dot);
        var k = 1 / LMath.Sin(angle);
        var a = LMath.Sin(angle * t);
        var b = LMath.Sin(angle * (1 - t));
        return new(
            (q1.x * b + q2.x * a) * k,
            (q1.y * b + q2.y * a) * k,
            (q1.z * b + q2.z * a) * k,
            (q1.w * b + q2.w * a) * k
        );
    }

    public static LQuaternion RotateTowards(LQuaternion from, LQuaternion to, LFloat maxDegreesDelta)
    {
        // The fraction is the allowed step over the whole angle: 30 of 90 degrees gives a third.
        // The cap at one prevents overshoot, while a negative step turns away from the target. An
        // angle of zero returns the target and avoids dividing by zero.
        var angle = Angle(from, to);
        return angle == 0 ? to : SlerpUnclamped(from, to, LMath.Min(LFloat.one, maxDegreesDelta / angle));
    }

    public static LQuaternion LookRotation(LVector3 forward) => LookRotation(forward, LVector3.up);

    public static LQuaternion LookRotation(LVector3 forward, LVector3 upwards) =>
        MatrixToQuaternion(LookRotationToMatrix(forward, upwards));

    /// <summary>Not provided: always throws.</summary>
    public static LQuaternion FromToRotation(LVector3 fromDirection, LVector3 toDirection) =>
        throw new IndexOutOfRangeException("Not Available!");

    /// <summary>
    /// Needs a unit quaternion, since nothing here divides by the length. A quarter turn about y,
    /// (0, 0.707, 0, 0.707), makes yy and wy about 1, so the first column is (0, 0, -1): right
    /// turns to back.
    /// </summary>
    public static LMatrix33 QuaternionToMatrix(LQuaternion quat)
    {
        var (x2, y2, z2) = (quat.x * 2, quat.y * 2, quat.z * 2);
        var (xx, yy, zz) = (quat.x * x2, quat.y * y2, quat.z * z2);
        var (xy, xz, yz) = (quat.x * y2, quat.x * z2, quat.y * z2);
        var (wx, wy, wz) = (quat.w * x2, quat.w * y2, quat.w * z2);
        return new LMatrix33(
            new LVector3(1 - (yy + zz), xy + wz, xz - wy),
            new LVector3(xy - wz, 1 - (xx + zz), yz + wx),
            new LVector3(xz + wy, yz - wx, 1 - (xx + yy))
        );
    }

    public static LQuaternion MatrixToQuaternion(LMatrix33 m)
    {
        // For a rotation matrix the trace is 4w² - 1. A positive trace puts |w| above 0.5, so
        // root, which is 2|w|, is large enough to divide by. The identity has trace 3, root 2 and
        // w = 1.
        var trace = m[0, 0] + m[1, 1] + m[2, 2];
        if (trace > 0)
        {
            var root = LMath.Sqrt(trace + 1);
            var factor = LFloat.half / root;
            return new LQuaternion(
                (m[2, 1] - m[1, 2]) * factor,
                (m[0, 2] - m[2, 0]) * factor,
                (m[1, 0] - m[0, 1]) * factor,
                LFloat.half * root
            ).Normalized;
        }

        // With w small, solve for the largest of x, y and z, found from the largest diagonal
        // element, so that s is at least about 1. A half turn about y has the diagonal (-1, 1,
        // -1), giving i = 1, s = 2 and y = 1.
        var i = m.m11 > m.m00 ? 1 : 0;
        if (m[2, 2] > m[i, i])
            i = 2;
        // Keeps the axes in cyclic order, such as 1, 2, 0. Exchanging j and k would flip the sign
        // of w.
        var (j, k) = ((i + 1) % 3, (i + 2) % 3);
        var s = LMath.Sqrt(m[i, i] - m[j, j] - m[k, k] + 1);
        var f = LFloat.half / s;
        return new LQuaternion
        {
            [i] = LFloat.half * s,
            [j] = (m[j, i] + m[i, j]) * f,
            [k] = (m[k, i] + m[i, k]) * f,
            w = (m[k, j] - m[j, k]) * f,
        }.Normalized;
    }

    /// <summary>The Euler angles of a rotation matrix, in radians from 0 to 2π.</summary>
    public static LVector3 MatrixToEuler(LMatrix33 m)
    {
        var quarterTurn = LMath.PI * LFloat.half;
        // m12 is minus the sine of the x angle, compared here with a raw one. At ±1 the y and z
        // turns share an axis and cannot be told apart, so z is set to zero and y takes the whole
        // turn. These cases also keep values beyond ±1 away from Asin.
        var (x, y, z) = m.m12 switch
        {
            >= LFloat.Precision => (-quarterTurn, LMath.Atan2(-m.m01, m.m00), LFloat.zero),
            > -LFloat.Precision => (LMath.Asin(-m[1, 2]), LMath.Atan2(m.m02, m.m22), LMath.Atan2(m.m10, m.m11)),
            _ => (quarterTurn, LMath.Atan2(m.m01, m.m00), LFloat.zero),
        };
        return new LVector3(Wrap(x), Wrap(y), Wrap(z));

        // A single added turn is enough for arc results between -π and π: -π / 2 becomes 3π / 2.
        static LFloat Wrap(LFloat angle) =>
            angle < 0 ? angle + LMath.PI2
            : angle > LMath.PI2 ? angle - LMath.PI2
            : angle;
    }

    /// <summary>Columns right, up and forward; the identity when the view is zero or parallel to up.</summary>
    public static LMatrix33 LookRotationToMatrix(LVector3 viewVec, LVector3 upVec)
    {
        var viewLength = viewVec.magnitude;
        if (viewLength <= 0)
            return LMatrix33.identity;
        var forward = viewVec / viewLength;

        // upVec need not be perpendicular to the view: the last column but one is recomputed from
        // forward and right. The cross product is zero when the two inputs are parallel, which the
        // length check catches.
        var right = LVector3.Cross(upVec, forward);
        var rightLength = right.magnitude;
        if (rightLength <= 0)
            return LMatrix33.identity;
        // Must come before the second cross product, or the up column would not have unit length.
        right /= rightLength;
        return new LMatrix33(right, LVector3.Cross(forward, right), forward);
    }

    public void Set(LFloat new_x, LFloat new_y, LFloat new_z, LFloat new_w) => this = new(new_x, new_y, new_z, new_w);

    public void SetLookRotation(LVector3 view) => this = LookRotation(view);

    public void SetLookRotation(LVector3 view, LVector3 up) => this = LookRotation(view, up);

    /// <summary>Not provided: always throws.</summary>
    public void SetFromToRotation(LVector3 fromDirection, LVector3 toDirection) =>
        this = FromToRotation(fromDirection, toDirection);

    public readonly void ToAngleAxis(out LFloat angle, out LVector3 axis)
    {
        // w is the cosine of half the angle, and the square root below is its sine, which scales
        // (x, y, z) back to a unit axis. For w = 0.5 the angle is 120 degrees and k about 1.155.
        // Without a turn that sine is zero, so right is returned as the axis.
        var radians = 2 * LMath.Acos(w);
        if (radians == 0)
        {
            (angle, axis) = (LFloat.zero, LVector3.right);
            return;
        }
        var k = 1 / LMath.Sqrt(1 - w * w);
        axis = new LVector3(x * k, y * k, z * k);
        angle = radians * 180 / LMath.PI;
    }

    public readonly bool Equals(LQuaternion other) => this == other;

    public override readonly bool Equals(object? other) => other is LQuaternion q && this == q;

    public override readonly int GetHashCode() =>
        x.GetHashCode() ^ (y.GetHashCode() << 2) ^ (z.GetHashCode() >> 2) ^ (w.GetHashCode() >> 1);

    public override readonly string ToString() => $"({x}, {y}, {z}, {w})";

    /// <summary>
    /// Returns the exception instead of throwing, so a switch arm can use it in a throw expression.
    /// </summary>
    private static IndexOutOfRangeException BadIndex() => new("Invalid LQuaternion index!");
}
