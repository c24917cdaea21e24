using System.Runtime.CompilerServices;
using static System.Runtime.CompilerServices.MethodImplOptions;

namespace Kelvane.Mathematics.Algebra;

/// <summary>A rotation: axis · sin(angle / 2) in x, y and z, and cos(angle / 2) in w.</summary>
/// <remarks>
/// The constructor takes the components in the order x, y, z, w, with the scalar part last:
/// <c>new FixQuaternion(0, 0, 0, 1)</c> is <see cref="Identity"/>. It stores them as they are: to rotate, a quaternion
/// must be of unit length, which <see cref="Normalize()"/> gives. The result of a by-reference form may be one of its
/// operands.
/// </remarks>
/// <param name="x">The x part of the axis times sin(angle / 2).</param>
/// <param name="y">The y part of the axis times sin(angle / 2).</param>
/// <param name="z">The z part of the axis times sin(angle / 2).</param>
/// <param name="w">The scalar part, cos(angle / 2).</param>
[Serializable]
[method: MethodImpl(AggressiveInlining)]
public partial struct FixQuaternion(Fix64 x, Fix64 y, Fix64 z, Fix64 w) : IEquatable<FixQuaternion>
{
    public Fix64 x = x;
    public Fix64 y = y;
    public Fix64 z = z;
    public Fix64 w = w;

    public static FixQuaternion Identity => new() { w = F64.C1 };

    public static implicit operator FixQuaternion(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static explicit operator System.Numerics.Quaternion(FixQuaternion q) =>
        new(q.x.Float, q.y.Float, q.z.Float, q.w.Float);

    /// <summary>The Hamilton product, which rotates by b and then by a.</summary>
    [MethodImpl(AggressiveInlining)]
    public static FixQuaternion operator *(FixQuaternion a, FixQuaternion b)
    {
        Multiply(ref a, ref b, out var result);
        return result;
    }

    public static FixQuaternion operator -(FixQuaternion q) => new(-q.x, -q.y, -q.z, -q.w);

    public static bool operator ==(FixQuaternion a, FixQuaternion b) =>
        a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    public static bool operator !=(FixQuaternion a, FixQuaternion b) => !(a == b);

    [MethodImpl(AggressiveInlining)]
    public static void Add(ref FixQuaternion a, ref FixQuaternion b, out FixQuaternion result) =>
        result = new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    /// <summary>The Hamilton product, which rotates by b and then by a.</summary>
    public static void Multiply(ref FixQuaternion a, ref FixQuaternion b, out FixQuaternion result) =>
        result = new(
            a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
            a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
            a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
            a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z
        );

    [MethodImpl(AggressiveInlining)]
    public static void Multiply(ref FixQuaternion q, Fix64 scale, out FixQuaternion result) =>
        result = new(q.x * scale, q.y * scale, q.z * scale, q.w * scale);

    /// <summary>The rotation a followed by the rotation b.</summary>
    [MethodImpl(AggressiveInlining)]
    public static FixQuaternion Concatenate(FixQuaternion a, FixQuaternion b) => b * a;

    [MethodImpl(AggressiveInlining)]
    public static void Concatenate(ref FixQuaternion a, ref FixQuaternion b, out FixQuaternion result) =>
        Multiply(ref b, ref a, out result);

    public static FixQuaternion Negate(FixQuaternion q) => -q;

    public static void Negate(ref FixQuaternion a, out FixQuaternion b) => b = -a;

    /// <summary>The opposite rotation of a unit quaternion.</summary>
    [MethodImpl(AggressiveInlining)]
    public static FixQuaternion Conjugate(FixQuaternion quaternion) =>
        new(-quaternion.x, -quaternion.y, -quaternion.z, quaternion.w);

    [MethodImpl(AggressiveInlining)]
    public static void Conjugate(ref FixQuaternion quaternion, out FixQuaternion result) =>
        result = Conjugate(quaternion);

    /// <summary>The conjugate divided by the squared length. Zero stays zero.</summary>
    public static FixQuaternion Inverse(FixQuaternion quaternion)
    {
        var conjugate = Conjugate(quaternion);
        Multiply(ref conjugate, F64.C1 / quaternion.LengthSquared(), out var result);
        return result;
    }

    public static void Inverse(ref FixQuaternion quaternion, out FixQuaternion result) => result = Inverse(quaternion);

    [MethodImpl(AggressiveInlining)]
    public readonly Fix64 LengthSquared() => Dot(this, this);

    public readonly Fix64 Length() => Fix64.Sqrt(LengthSquared());

    /// <summary>Scales to unit length. Zero stays zero.</summary>
    public static void Normalize(ref FixQuaternion quaternion, out FixQuaternion toReturn) =>
        Multiply(ref quaternion, F64.C1 / quaternion.Length(), out toReturn);

    public static FixQuaternion Normalize(FixQuaternion quaternion)
    {
        quaternion.Normalize();
        return quaternion;
    }

    public void Normalize() => Normalize(ref this, out this);

    /// <summary>Interpolates along the shorter arc.</summary>
    /// <remarks>
    /// This negates the caller's <paramref name="end"/> when it lies on the far side, so pass a copy of live state.
    /// </remarks>
    public static void Slerp(
        ref FixQuaternion start,
        ref FixQuaternion end,
        Fix64 interpolationAmount,
        out FixQuaternion result
    )
    {
        var cosine = Dot(start, end);
        if (cosine < F64.C0)
        {
            end = -end;
            cosine = -cosine;
        }
        if (cosine >= F64.C1m1em12)
        {
            result = start;
            return;
        }

        var angle = Fix64.Acos(cosine);
        var sine = Fix64.Sqrt(F64.C1 - cosine * cosine);
        Multiply(ref start, Fix64.Sin(angle * (F64.C1 - interpolationAmount)) / sine, out var fromStart);
        Multiply(ref end, Fix64.Sin(angle * interpolationAmount) / sine, out var fromEnd);
        Add(ref fromStart, ref fromEnd, out result);
    }

    /// <summary>Interpolates along the shorter arc.</summary>
    public static FixQuaternion Slerp(FixQuaternion start, FixQuaternion end, Fix64 interpolationAmount)
    {
        Slerp(ref start, ref end, interpolationAmount, out var result);
        return result;
    }

    /// <summary>The rotation that gives end when applied after start.</summary>
    public static void GetRelativeRotation(
        ref FixQuaternion start,
        ref FixQuaternion end,
        out FixQuaternion relative
    ) => relative = Concatenate(Conjugate(start), end);

    /// <summary>The rotation that gives <paramref name="rotation"/> when applied before the basis.</summary>
    public static void GetLocalRotation(
        ref FixQuaternion rotation,
        ref FixQuaternion targetBasis,
        out FixQuaternion localRotation
    ) => localRotation = Concatenate(rotation, Conjugate(targetBasis));

    /// <summary>Rotates a vector, with the same bits as the quaternion's matrix gives.</summary>
    public static void Transform(ref FixVector3 v, ref FixQuaternion rotation, out FixVector3 result)
    {
        var matrix = Matrix3x3.RotationOf(rotation);
        Matrix3x3.Transform(ref v, ref matrix, out result);
    }

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 Transform(FixVector3 v, FixQuaternion rotation)
    {
        Transform(ref v, ref rotation, out var result);
        return result;
    }

    /// <summary>Rotates (x, 0, 0).</summary>
    public static void TransformX(Fix64 x, ref FixQuaternion rotation, out FixVector3 result) =>
        result = Matrix3x3.RotationOf(rotation).Right * x;

    /// <summary>Rotates (0, y, 0).</summary>
    public static void TransformY(Fix64 y, ref FixQuaternion rotation, out FixVector3 result) =>
        result = Matrix3x3.RotationOf(rotation).Up * y;

    /// <summary>Rotates (0, 0, z).</summary>
    public static void TransformZ(Fix64 z, ref FixQuaternion rotation, out FixVector3 result) =>
        result = Matrix3x3.RotationOf(rotation).Forward * z;

    public override readonly bool Equals(object? obj) => obj is FixQuaternion other && this == other;

    public override readonly int GetHashCode() => x.GetHashCode() + y.GetHashCode() + z.GetHashCode() + w.GetHashCode();

    public override readonly string ToString() => $"{{ X: {x}, Y: {y}, Z: {z}, W: {w}}}";

    public readonly bool Equals(FixQuaternion other) => this == other;

    [MethodImpl(AggressiveInlining)]
    private static Fix64 Dot(in FixQuaternion a, in FixQuaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
}
