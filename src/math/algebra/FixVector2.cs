/*
 * Does 2D vector arithmetic in fixed point. The operators and the by-value methods hold the
 * formulas, and each by-reference method passes its operands to one of them and stores the result.
 * Length and Normalize build on LengthSquared, which is Dot of a vector with itself, so the range
 * limit of that sum is theirs too.
 */
namespace Kelvane.Mathematics.Algebra;

/// <summary>A 2D vector of <see cref="Fix64"/> components.</summary>
/// <remarks>The result of a by-reference form may be one of its operands.</remarks>
public struct FixVector2(Fix64 x, Fix64 y) : IEquatable<FixVector2>
{
    public Fix64 x = x;
    public Fix64 y = y;

    /// <summary>
    /// Built anew on each read, so a caller that changes its copy doesn't change the constant.
    /// </summary>
    public static FixVector2 Zero => default;
    public static FixVector2 UnitX => new(1, 0);
    public static FixVector2 UnitY => new(0, 1);

    /// <summary>
    /// Implicit, so float data enters fixed point without a cast, while the way back must be
    /// written out as one.
    /// </summary>
    public static implicit operator FixVector2(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static explicit operator System.Numerics.Vector2(FixVector2 v) => new(v.x.Float, v.y.Float);

    public static FixVector2 operator +(FixVector2 a, FixVector2 b) => new(a.x + b.x, a.y + b.y);

    public static FixVector2 operator -(FixVector2 a, FixVector2 b) => new(a.x - b.x, a.y - b.y);

    public static FixVector2 operator -(FixVector2 v) => new(-v.x, -v.y);

    public static FixVector2 operator *(FixVector2 v, Fix64 f) => new(v.x * f, v.y * f);

    public static FixVector2 operator *(Fix64 f, FixVector2 v) => v * f;

    /// <summary>The component-wise product.</summary>
    public static FixVector2 operator *(FixVector2 a, FixVector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>Multiplies by the reciprocal, which can differ in the last bits from dividing each component.</summary>
    public static FixVector2 operator /(FixVector2 v, Fix64 f) => v * (F64.C1 / f);

    public static bool operator ==(FixVector2 a, FixVector2 b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(FixVector2 a, FixVector2 b) => !(a == b);

    /// <summary>
    /// The operator takes copies and finishes before the assignment, which is why sum may be the
    /// same variable as a or b.
    /// </summary>
    public static void Add(ref FixVector2 a, ref FixVector2 b, out FixVector2 sum) => sum = a + b;

    public static void Subtract(ref FixVector2 a, ref FixVector2 b, out FixVector2 difference) => difference = a - b;

    public static void Negate(ref FixVector2 v, out FixVector2 negated) => negated = -v;

    public static void Multiply(ref FixVector2 v, Fix64 scale, out FixVector2 result) => result = v * scale;

    public static void Multiply(ref FixVector2 a, ref FixVector2 b, out FixVector2 result) => result = a * b;

    public static void Divide(ref FixVector2 v, Fix64 divisor, out FixVector2 result) => result = v / divisor;

    /// <summary>
    /// For example, (3, 4) with itself gives 9 + 16 = 25, from which Length gets 5.
    /// </summary>
    public static Fix64 Dot(FixVector2 a, FixVector2 b) => a.x * b.x + a.y * b.y;

    public static void Dot(ref FixVector2 a, ref FixVector2 b, out Fix64 dot) => dot = Dot(a, b);

    /// <summary>Wraps for vectors longer than about 46340.</summary>
    public readonly Fix64 LengthSquared() => Dot(this, this);

    public readonly Fix64 Length() => Fix64.Sqrt(LengthSquared());

    /// <summary>The unit vector along v. The zero vector stays zero.</summary>
    public static FixVector2 Normalize(FixVector2 v) => v / v.Length();

    public static void Normalize(ref FixVector2 v, out FixVector2 result) => result = Normalize(v);

    /// <summary>
    /// Overwrites the variable it's called on. Called on a property's result or a readonly field,
    /// it changes only a temporary copy.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public static FixVector2 Abs(FixVector2 v) => new(Fix64.Abs(v.x), Fix64.Abs(v.y));

    public static void Abs(ref FixVector2 v, out FixVector2 result) => result = Abs(v);

    /// <summary>
    /// Each component is chosen on its own, so the result can be neither operand: (1, 5) and (3, 2)
    /// give (1, 2).
    /// </summary>
    public static FixVector2 Min(FixVector2 a, FixVector2 b) => new(MathHelper.Min(a.x, b.x), MathHelper.Min(a.y, b.y));

    public static void Min(ref FixVector2 a, ref FixVector2 b, out FixVector2 min) => min = Min(a, b);

    public static FixVector2 Max(FixVector2 a, FixVector2 b) => new(MathHelper.Max(a.x, b.x), MathHelper.Max(a.y, b.y));

    public static void Max(ref FixVector2 a, ref FixVector2 b, out FixVector2 max) => max = Max(a, b);

    public override readonly bool Equals(object? obj) => obj is FixVector2 other && this == other;

    /// <summary>
    /// Reads the same fields as ==, so equal vectors hash alike. Changing a vector while it's a key
    /// in a hashed collection makes the entry unfindable.
    /// </summary>
    public override readonly int GetHashCode() => x.GetHashCode() + y.GetHashCode();

    public override readonly string ToString() => $"{{{x}, {y}}}";

    public readonly bool Equals(FixVector2 other) => this == other;
}
