/*
 * Does fixed-point arithmetic on four components, with no tolerance and no range checks. The
 * formulas sit in the operators and the by-value methods, and the by-reference forms mostly
 * forward to them; Lerp runs the other way, its by-value form calling the by-reference one. A
 * by-reference form computes its whole result before writing the out argument, which is why that
 * argument may be an operand. Dot feeds LengthSquared, which feeds Length, and Distance and
 * Normalize build on that, so a squared sum that wraps spoils them all.
 */
namespace Kelvane.Mathematics.Algebra;

/// <summary>A 4D vector of <see cref="Fix64"/> components.</summary>
/// <remarks>The result of a by-reference form may be one of its operands.</remarks>
public struct Vector4(Fix64 x, Fix64 y, Fix64 z, Fix64 w) : IEquatable<Vector4>
{
    /// <summary>
    /// The components are public and mutable, and no invariant such as unit length is kept between
    /// them.
    /// </summary>
    public Fix64 X = x;
    public Fix64 Y = y;
    public Fix64 Z = z;
    public Fix64 W = w;

    public Vector4(FixVector3 xyz, Fix64 w)
        : this(xyz.x, xyz.y, xyz.z, w) { }

    public Vector4(Fix64 x, FixVector3 yzw)
        : this(x, yzw.x, yzw.y, yzw.z) { }

    public Vector4(FixVector2 xy, Fix64 z, Fix64 w)
        : this(xy.x, xy.y, z, w) { }

    public Vector4(Fix64 x, FixVector2 yz, Fix64 w)
        : this(x, yz.x, yz.y, w) { }

    public Vector4(Fix64 x, Fix64 y, FixVector2 zw)
        : this(x, y, zw.x, zw.y) { }

    public Vector4(FixVector2 xy, FixVector2 zw)
        : this(xy.x, xy.y, zw.x, zw.y) { }

    public static Vector4 Zero => default;
    /// <summary>
    /// Built anew on each access, so changing a returned copy cannot alter the constant.
    /// </summary>
    public static Vector4 UnitX => new(1, 0, 0, 0);
    public static Vector4 UnitY => new(0, 1, 0, 0);
    public static Vector4 UnitZ => new(0, 0, 1, 0);
    public static Vector4 UnitW => new(0, 0, 0, 1);

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z, a.W + b.W);

    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z, a.W - b.W);

    public static Vector4 operator -(Vector4 v) => new(-v.X, -v.Y, -v.Z, -v.W);

    public static Vector4 operator *(Vector4 v, Fix64 f) => new(v.X * f, v.Y * f, v.Z * f, v.W * f);

    /// <summary>
    /// Forwards to the other operand order, so both orders give the same bits.
    /// </summary>
    public static Vector4 operator *(Fix64 f, Vector4 v) => v * f;

    /// <summary>The component-wise product.</summary>
    public static Vector4 operator *(Vector4 a, Vector4 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z, a.W * b.W);

    /// <summary>Multiplies by the reciprocal, which can differ in the last bits from dividing each component.</summary>
    public static Vector4 operator /(Vector4 v, Fix64 f) => v * (F64.C1 / f);

    /// <summary>
    /// Exact on all four components: vectors that differ only by rounding are unequal.
    /// </summary>
    public static bool operator ==(Vector4 a, Vector4 b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    public static bool operator !=(Vector4 a, Vector4 b) => !(a == b);

    public static void Add(ref Vector4 a, ref Vector4 b, out Vector4 sum) => sum = a + b;

    public static void Subtract(ref Vector4 a, ref Vector4 b, out Vector4 difference) => difference = a - b;

    public static void Negate(ref Vector4 v, out Vector4 negated) => negated = -v;

    public static void Multiply(ref Vector4 v, Fix64 scale, out Vector4 result) => result = v * scale;

    public static void Multiply(ref Vector4 a, ref Vector4 b, out Vector4 result) => result = a * b;

    /// <summary>
    /// Goes through the operator, so it shares the rounding of the reciprocal.
    /// </summary>
    public static void Divide(ref Vector4 v, Fix64 divisor, out Vector4 result) => result = v / divisor;

    public static Fix64 Dot(Vector4 a, Vector4 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    public static void Dot(ref Vector4 a, ref Vector4 b, out Fix64 product) => product = Dot(a, b);

    /// <summary>
    /// Takes no root, which is enough for comparing distances. It wraps once the points are more
    /// than about 46340 apart.
    /// </summary>
    public static void DistanceSquared(ref Vector4 a, ref Vector4 b, out Fix64 distanceSquared) =>
        distanceSquared = (a - b).LengthSquared();

    /// <summary>Wraps for vectors longer than about 46340.</summary>
    public readonly Fix64 LengthSquared() => Dot(this, this);

    /// <summary>
    /// The root of the squared sum: (3, 4, 0, 0) gives 25, then 5. The range limit of LengthSquared
    /// applies here too, although the length itself would fit.
    /// </summary>
    public readonly Fix64 Length() => Fix64.Sqrt(LengthSquared());

    public static Fix64 Distance(Vector4 a, Vector4 b) => (a - b).Length();

    public static void Distance(ref Vector4 a, ref Vector4 b, out Fix64 distance) => distance = Distance(a, b);

    /// <summary>The unit vector along v. The zero vector stays zero.</summary>
    public static Vector4 Normalize(Vector4 v) => v / v.Length();

    /// <summary>
    /// Normalizing does not test for a zero length, so what the zero vector yields rests on how
    /// Fix64 divides by zero.
    /// </summary>
    public static void Normalize(ref Vector4 v, out Vector4 result) => result = Normalize(v);

    /// <summary>
    /// Overwrites this instance. Called on a readonly field it changes only a temporary copy, and
    /// the field keeps its value.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public static Vector4 Abs(Vector4 v) => new(Fix64.Abs(v.X), Fix64.Abs(v.Y), Fix64.Abs(v.Z), Fix64.Abs(v.W));

    public static void Abs(ref Vector4 v, out Vector4 result) => result = Abs(v);

    /// <summary>
    /// Works per component, so the result can equal neither operand: (1, 5, 0, 0) and (3, 2, 0, 0)
    /// give (1, 2, 0, 0).
    /// </summary>
    public static Vector4 Min(Vector4 a, Vector4 b) =>
        new(MathHelper.Min(a.X, b.X), MathHelper.Min(a.Y, b.Y), MathHelper.Min(a.Z, b.Z), MathHelper.Min(a.W, b.W));

    public static void Min(ref Vector4 a, ref Vector4 b, out Vector4 min) => min = Min(a, b);

    public static Vector4 Max(Vector4 a, Vector4 b) =>
        new(MathHelper.Max(a.X, b.X), MathHelper.Max(a.Y, b.Y), MathHelper.Max(a.Z, b.Z), MathHelper.Max(a.W, b.W));

    public static void Max(ref Vector4 a, ref Vector4 b, out Vector4 max) => max = Max(a, b);

    /// <summary>Interpolates linearly, and extrapolates for an amount outside [0, 1].</summary>
    public static void Lerp(ref Vector4 start, ref Vector4 end, Fix64 interpolationAmount, out Vector4 result) =>
        result = start * (F64.C1 - interpolationAmount) + end * interpolationAmount;

    /// <summary>
    /// The parameters are local copies, so passing them on by reference cannot touch the caller's
    /// vectors. From 2 to 6 with amount 0.25, a component becomes 2 * 0.75 + 6 * 0.25 = 3.
    /// </summary>
    public static Vector4 Lerp(Vector4 start, Vector4 end, Fix64 interpolationAmount)
    {
        Lerp(ref start, ref end, interpolationAmount, out var result);
        return result;
    }

    /// <summary>The cubic curve through two values with the given tangents.</summary>
    public static Vector4 Hermite(
        Vector4 value1,
        Vector4 tangent1,
        Vector4 value2,
        Vector4 tangent2,
        Fix64 interpolationAmount
    )
    {
        // The four weights depend on the amount alone, so they are computed once and shared by all
        // components.
        var blend = new HermiteBlend(interpolationAmount);
        return value1 * blend.Value1 + tangent1 * blend.Tangent1 + value2 * blend.Value2 + tangent2 * blend.Tangent2;
    }

    public static void Hermite(
        ref Vector4 value1,
        ref Vector4 tangent1,
        ref Vector4 value2,
        ref Vector4 tangent2,
        Fix64 interpolationAmount,
        out Vector4 result
    ) => result = Hermite(value1, tangent1, value2, tangent2, interpolationAmount);

    /// <summary>
    /// Null or an object of another type gives false.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector4 other && this == other;

    /// <summary>
    /// A plain sum, so reordered components collide: (1, 2, 0, 0) and (2, 1, 0, 0) share a hash.
    /// The hash follows the mutable fields, so do not change a vector while it is a key in a hash
    /// table.
    /// </summary>
    public override readonly int GetHashCode() => X.GetHashCode() + Y.GetHashCode() + Z.GetHashCode() + W.GetHashCode();

    /// <summary>
    /// The doubled braces print literal ones, as in {1, 2, 3, 4}.
    /// </summary>
    public override readonly string ToString() => $"{{{X}, {Y}, {Z}, {W}}}";

    public readonly bool Equals(Vector4 other) => this == other;
}
