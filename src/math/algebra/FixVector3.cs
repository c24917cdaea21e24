/*
 * Does 3D vector arithmetic in fixed point, for callers such as the quaternion builders. The
 * operators, Dot and Cross work on the raw integers inside Fix64, and the lengths, distances and
 * Normalize are built on them: Normalize divides by Length, which is the root of LengthSquared,
 * which is Dot of the vector with itself. Most by-reference forms just call the by-value form, but
 * Lerp runs the other way, with the by-value form clamping first. Vectors are mutable structs, so
 * an assignment copies the components and a change to one copy doesn't reach the other.
 */
using System.Runtime.CompilerServices;
using static System.Runtime.CompilerServices.MethodImplOptions;
using static Kelvane.Mathematics.Fix64;

namespace Kelvane.Mathematics.Algebra;

/// <summary>A 3D vector of <see cref="Fix64"/> components. Y is up and +Z is forward.</summary>
/// <remarks>The result of a by-reference form may be one of its operands.</remarks>
[Serializable]
public struct FixVector3 : IEquatable<FixVector3>
{
    public Fix64 x;
    public Fix64 y;
    public Fix64 z;

    [MethodImpl(AggressiveInlining)]
    public FixVector3(Fix64 x, Fix64 y, Fix64 z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public FixVector3(FixVector2 xy, Fix64 z)
        : this(xy.x, xy.y, z) { }

    /// <summary>
    /// The pair's own x becomes y here and its y becomes z: 1 with (2, 3) gives (1, 2, 3).
    /// </summary>
    public FixVector3(Fix64 x, FixVector2 yz)
        : this(x, yz.x, yz.y) { }

    /// <summary>
    /// Like the constants below, this is built on each read, so changing a copy can't alter it.
    /// </summary>
    public static FixVector3 Zero => default;
    public static FixVector3 One => new(1, 1, 1);
    /// <summary>
    /// The directions follow the axis convention of the type. FixQuaternion also returns Up as the
    /// axis when a rotation has no angle, so its value matters beyond this struct.
    /// </summary>
    public static FixVector3 Up => new(0, 1, 0);
    public static FixVector3 Down => new(0, -1, 0);
    public static FixVector3 Right => new(1, 0, 0);
    public static FixVector3 Left => new(-1, 0, 0);
    public static FixVector3 Forward => new(0, 0, 1);
    public static FixVector3 Backward => new(0, 0, -1);
    public static FixVector3 UnitX => Right;
    public static FixVector3 UnitY => Up;
    public static FixVector3 UnitZ => Forward;

    /// <summary>A normalized copy of this vector.</summary>
    public readonly FixVector3 Normalied => Normalize(this);

    public static implicit operator FixVector3(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Needs a cast because it leaves fixed point: results computed on the floats no longer follow
    /// Fix64 arithmetic.
    /// </summary>
    public static explicit operator System.Numerics.Vector3(FixVector3 v) => new(v.x.Float, v.y.Float, v.z.Float);

    // The hottest operations work on raw values. Each inlined Fix64 operator costs the caller several temporaries, and
    // the compiler stops inlining once a method has too many.
    [MethodImpl(AggressiveInlining)]
    public static FixVector3 operator +(FixVector3 a, FixVector3 b)
    {
        // Raw values share one scale, so their sum needs no rescaling. The local has no
        // initializer, and C# accepts that only because every field is assigned before the return,
        // so a new field would need a line here and in the methods written the same way.
        FixVector3 result;
        result.x.RawValue = a.x.RawValue + b.x.RawValue;
        result.y.RawValue = a.y.RawValue + b.y.RawValue;
        result.z.RawValue = a.z.RawValue + b.z.RawValue;
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 operator -(FixVector3 a, FixVector3 b)
    {
        FixVector3 result;
        result.x.RawValue = a.x.RawValue - b.x.RawValue;
        result.y.RawValue = a.y.RawValue - b.y.RawValue;
        result.z.RawValue = a.z.RawValue - b.z.RawValue;
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 operator -(FixVector3 v)
    {
        // Negation goes through the Fix64 helper rather than a bare minus on the raw value, so
        // that one helper decides what happens at the edge of the range.
        FixVector3 result;
        result.x.RawValue = NegateRaw(v.x.RawValue);
        result.y.RawValue = NegateRaw(v.y.RawValue);
        result.z.RawValue = NegateRaw(v.z.RawValue);
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 operator *(FixVector3 v, Fix64 f)
    {
        // A plain product of two raw values would carry the scale twice. MultiplyRaw gives a raw
        // value at the single scale, which can be stored directly.
        FixVector3 result;
        result.x.RawValue = MultiplyRaw(v.x.RawValue, f.RawValue);
        result.y.RawValue = MultiplyRaw(v.y.RawValue, f.RawValue);
        result.z.RawValue = MultiplyRaw(v.z.RawValue, f.RawValue);
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 operator *(Fix64 f, FixVector3 v) => v * f;

    /// <summary>The component-wise product.</summary>
    [MethodImpl(AggressiveInlining)]
    public static FixVector3 operator *(FixVector3 a, FixVector3 b)
    {
        // For example, (1, 2, 3) * (4, 5, 6) gives (4, 10, 18), a vector. Use Dot for the sum of
        // those products.
        FixVector3 result;
        result.x.RawValue = MultiplyRaw(a.x.RawValue, b.x.RawValue);
        result.y.RawValue = MultiplyRaw(a.y.RawValue, b.y.RawValue);
        result.z.RawValue = MultiplyRaw(a.z.RawValue, b.z.RawValue);
        return result;
    }

    /// <summary>Multiplies by the reciprocal, which can differ in the last bits from dividing each component.</summary>
    [MethodImpl(AggressiveInlining)]
    public static FixVector3 operator /(FixVector3 v, Fix64 f) => v * (F64.C1 / f);

    /// <summary>
    /// Compares exactly, with no tolerance. Two routes to the same point can differ in the last
    /// bits, as v / f and a division of each component can, and then they aren't equal.
    /// </summary>
    [MethodImpl(AggressiveInlining)]
    public static bool operator ==(FixVector3 a, FixVector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    [MethodImpl(AggressiveInlining)]
    public static bool operator !=(FixVector3 a, FixVector3 b) => !(a == b);

    [MethodImpl(AggressiveInlining)]
    public static void Add(ref FixVector3 a, ref FixVector3 b, out FixVector3 sum) => sum = a + b;

    [MethodImpl(AggressiveInlining)]
    public static void Subtract(ref FixVector3 a, ref FixVector3 b, out FixVector3 difference) => difference = a - b;

    [MethodImpl(AggressiveInlining)]
    public static void Negate(ref FixVector3 v, out FixVector3 negated) => negated = -v;

    [MethodImpl(AggressiveInlining)]
    public static void Multiply(ref FixVector3 v, Fix64 scale, out FixVector3 result) => result = v * scale;

    [MethodImpl(AggressiveInlining)]
    public static void Multiply(ref FixVector3 a, ref FixVector3 b, out FixVector3 result) => result = a * b;

    [MethodImpl(AggressiveInlining)]
    public static void Divide(ref FixVector3 v, Fix64 divisor, out FixVector3 result) => result = v / divisor;

    /// <summary>
    /// MultiplyRaw has already brought each product back to the single scale, so the three can be
    /// added as integers and wrapped once by FromRaw. For example, (1, 2, 3) and (4, 5, 6) give 4 +
    /// 10 + 18 = 32.
    /// </summary>
    [MethodImpl(AggressiveInlining)]
    public static Fix64 Dot(FixVector3 a, FixVector3 b) =>
        FromRaw(
            MultiplyRaw(a.x.RawValue, b.x.RawValue)
                + MultiplyRaw(a.y.RawValue, b.y.RawValue)
                + MultiplyRaw(a.z.RawValue, b.z.RawValue)
        );

    [MethodImpl(AggressiveInlining)]
    public static void Dot(ref FixVector3 a, ref FixVector3 b, out Fix64 product) => product = Dot(a, b);

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 Cross(FixVector3 a, FixVector3 b)
    {
        // The order of the operands sets the sign: Right with Up gives z = 1 · 1 − 0 · 0 = 1,
        // which is Forward, and Up with Right gives Backward. Parallel vectors give zero, so a
        // caller that needs an axis must handle that case itself.
        FixVector3 result;
        result.x.RawValue = MultiplyRaw(a.y.RawValue, b.z.RawValue) - MultiplyRaw(a.z.RawValue, b.y.RawValue);
        result.y.RawValue = MultiplyRaw(a.z.RawValue, b.x.RawValue) - MultiplyRaw(a.x.RawValue, b.z.RawValue);
        result.z.RawValue = MultiplyRaw(a.x.RawValue, b.y.RawValue) - MultiplyRaw(a.y.RawValue, b.x.RawValue);
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    public static void Cross(ref FixVector3 a, ref FixVector3 b, out FixVector3 result) => result = Cross(a, b);

    /// <summary>
    /// Spares the square root when distances are only compared, but the limit must then be squared
    /// too. From (1, 2, 3) to (1, 5, 7) the difference is (0, −3, −4), which gives 25.
    /// </summary>
    [MethodImpl(AggressiveInlining)]
    public static Fix64 DistanceSquared(FixVector3 a, FixVector3 b) => (a - b).LengthSquared();

    [MethodImpl(AggressiveInlining)]
    public static void DistanceSquared(ref FixVector3 a, ref FixVector3 b, out Fix64 distanceSquared) =>
        distanceSquared = DistanceSquared(a, b);

    /// <summary>Wraps for vectors longer than about 46340.</summary>
    [MethodImpl(AggressiveInlining)]
    public readonly Fix64 LengthSquared() => Dot(this, this);

    /// <summary>
    /// Takes the root of a sum that can wrap, so the length limit of LengthSquared holds here and
    /// in Distance and Normalize as well.
    /// </summary>
    [MethodImpl(AggressiveInlining)]
    public readonly Fix64 Length() => Fix64.Sqrt(LengthSquared());

    [MethodImpl(AggressiveInlining)]
    public static Fix64 Distance(FixVector3 a, FixVector3 b) => (a - b).Length();

    [MethodImpl(AggressiveInlining)]
    public static void Distance(ref FixVector3 a, ref FixVector3 b, out Fix64 distance) => distance = Distance(a, b);

    /// <summary>The unit vector along v. The zero vector stays zero.</summary>
    public static FixVector3 Normalize(FixVector3 v) => v / v.Length();

    [MethodImpl(AggressiveInlining)]
    public static void Normalize(ref FixVector3 v, out FixVector3 result) => result = Normalize(v);

    /// <summary>
    /// Changes the variable in place, where Normalied leaves it alone and returns a copy. On a
    /// by-value parameter, only the method's own copy changes.
    /// </summary>
    [MethodImpl(AggressiveInlining)]
    public void Normalize() => this = Normalize(this);

    /// <summary>
    /// FixQuaternion compares these sizes to find the smallest component of a vector when it needs
    /// a perpendicular axis.
    /// </summary>
    [MethodImpl(AggressiveInlining)]
    public static FixVector3 Abs(FixVector3 v) => new(Fix64.Abs(v.x), Fix64.Abs(v.y), Fix64.Abs(v.z));

    [MethodImpl(AggressiveInlining)]
    public static void Abs(ref FixVector3 v, out FixVector3 result) => result = Abs(v);

    /// <summary>
    /// Works on each component separately, so Min and Max of two points are opposite corners of the
    /// box around them: (1, 5, 2) and (3, 4, 0) give (1, 4, 0) and (3, 5, 2).
    /// </summary>
    [MethodImpl(AggressiveInlining)]
    public static FixVector3 Min(FixVector3 a, FixVector3 b) =>
        new(MathHelper.Min(a.x, b.x), MathHelper.Min(a.y, b.y), MathHelper.Min(a.z, b.z));

    [MethodImpl(AggressiveInlining)]
    public static void Min(ref FixVector3 a, ref FixVector3 b, out FixVector3 min) => min = Min(a, b);

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 Max(FixVector3 a, FixVector3 b) =>
        new(MathHelper.Max(a.x, b.x), MathHelper.Max(a.y, b.y), MathHelper.Max(a.z, b.z));

    [MethodImpl(AggressiveInlining)]
    public static void Max(ref FixVector3 a, ref FixVector3 b, out FixVector3 max) => max = Max(a, b);

    /// <summary>Interpolates linearly, and extrapolates for an amount outside [0, 1].</summary>
    public static void Lerp(
        ref FixVector3 start,
        ref FixVector3 end,
        Fix64 interpolationAmount,
        out FixVector3 result
    ) => result = start * (F64.C1 - interpolationAmount) + end * interpolationAmount;

    /// <summary>Interpolates linearly. Unlike the by-reference form, this clamps the amount to [0, 1].</summary>
    public static FixVector3 Lerp(FixVector3 start, FixVector3 end, Fix64 interpolationAmount)
    {
        // Start and end are by-value parameters, so the references point at local copies. An
        // amount of 1.5 is clamped to 1 and gives end, where the by-reference form would go half
        // the distance past it.
        Lerp(ref start, ref end, MathHelper.Clamp(interpolationAmount, F64.C0, F64.C1), out var result);
        return result;
    }

    /// <summary>The cubic curve through two values with the given tangents.</summary>
    public static FixVector3 Hermite(
        FixVector3 value1,
        FixVector3 tangent1,
        FixVector3 value2,
        FixVector3 tangent2,
        Fix64 interpolationAmount
    )
    {
        // The amount isn't clamped. At 0 the weights leave only value1 and at 1 only value2. At
        // 0.5 both values weigh 0.5 and the tangents 0.125 and −0.125, so equal tangents cancel
        // there.
        var blend = new HermiteBlend(interpolationAmount);
        return value1 * blend.Value1 + tangent1 * blend.Tangent1 + value2 * blend.Value2 + tangent2 * blend.Tangent2;
    }

    public static void Hermite(
        ref FixVector3 value1,
        ref FixVector3 tangent1,
        ref FixVector3 value2,
        ref FixVector3 tangent2,
        Fix64 interpolationAmount,
        out FixVector3 result
    ) => result = Hermite(value1, tangent1, value2, tangent2, interpolationAmount);

    public override readonly bool Equals(object? obj) => obj is FixVector3 other && this == other;

    /// <summary>
    /// Must use only what == compares, so that equal vectors hash alike. The sum ignores order: (1,
    /// 2, 3) and (3, 2, 1) share a hash.
    /// </summary>
    public override readonly int GetHashCode() => x.GetHashCode() + y.GetHashCode() + z.GetHashCode();

    /// <summary>
    /// The doubled braces print a literal brace and the inner pair encloses the value.
    /// </summary>
    public override readonly string ToString() => $"{{{x}, {y}, {z}}}";

    public readonly bool Equals(FixVector3 other) => this == other;
}
