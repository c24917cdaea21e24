/*
 * Keeps a 2D vector as two raw longs and computes on them directly, with x and y as LFloat views.
 * Sums need no rescaling, while Dot and Cross divide by Precision once to return to raw scale.
 * Lengths start from rawSqrMagnitude, and Normalize divides by the resulting magnitude. Turning is
 * done exactly in quarter turns through the Rotations table, or by degrees through sine and
 * cosine.
 */
using System.Globalization;
using static Kelvane.Mathematics.Decimals.LFloat;

namespace Kelvane.Mathematics.Decimals;

/// <summary>A 2D vector of <see cref="LFloat"/> components.</summary>
/// <remarks>
/// Scaling by an <see cref="LFloat"/> and <see cref="Lerp"/> keep 32 bits of each raw result, so they wrap beyond
/// ±2147.483647. Lengths wrap beyond 3037.
/// </remarks>
[Serializable]
public struct LVector2 : IEquatable<LVector2>
{
    /// <summary>
    /// Counts of quarter turns for the static Rotate, where 4 has the same effect as 0.
    /// </summary>
    public const int ROTATE_CW_90 = 1;
    public const int ROTATE_CW_180 = 2;
    public const int ROTATE_CW_270 = 3;
    public const int ROTATE_CW_360 = 4;

    public static readonly LVector2 zero = new(true, 0, 0);
    public static readonly LVector2 one = new(true, Precision, Precision);
    public static readonly LVector2 half = new(true, HalfPrecision, HalfPrecision);
    public static readonly LVector2 up = new(true, 0, Precision);
    public static readonly LVector2 down = new(true, 0, -Precision);
    public static readonly LVector2 right = new(true, Precision, 0);
    public static readonly LVector2 left = new(true, -Precision, 0);

    /// <summary>The 2×2 matrices of zero to three clockwise quarter turns, row by row.</summary>
    public static readonly int[] Rotations = [1, 0, 0, 1, 0, 1, -1, 0, -1, 0, 0, -1, 0, -1, 1, 0];

    public long _x;
    public long _y;

    /// <summary>Takes raw values. The flag only selects this overload.</summary>
    public LVector2(bool isUseRawVal, long x, long y) => (_x, _y) = (x, y);

    public LVector2(LFloat x, LFloat y) => (_x, _y) = (x._val, y._val);

    /// <summary>Takes whole units.</summary>
    public LVector2(long x, long y) => (_x, _y) = (x * Precision, y * Precision);

    public LFloat x
    {
        readonly get => new(true, _x);
        set => _x = value._val;
    }

    public LFloat y
    {
        readonly get => new(true, _y);
        set => _y = value._val;
    }

    /// <summary>This vector laid into the horizontal plane: (x, 0, y).</summary>
    public readonly LVector3 ToInt3 => new(true, _x, 0, _y);

    /// <summary>
    /// The scale here is Precision squared, so this must not be mixed with raw values of an LFloat.
    /// </summary>
    public readonly long rawSqrMagnitude => _x * _x + _y * _y;

    public readonly LFloat sqrMagnitude => new(true, rawSqrMagnitude / Precision);

    /// <summary>
    /// The root of a doubly scaled square is back at raw scale: (3, 4) gives 25000000000000, whose
    /// root 5000000 is the raw value of 5.
    /// </summary>
    public readonly LFloat magnitude => new(true, LMath.Sqrt(rawSqrMagnitude));

    public readonly LVector2 normalized
    {
        get
        {
            // Normalize changes its receiver, so it runs on a copy.
            var copy = this;
            copy.Normalize();
            return copy;
        }
    }

    public LFloat this[int index]
    {
        readonly get =>
            index switch
            {
                0 => x,
                1 => y,
                _ => throw BadIndex(index),
            };
        set =>
            this = index switch
            {
                0 => this with { x = value },
                1 => this with { y = value },
                _ => throw BadIndex(index),
            };
    }

    public static LVector2 operator +(LVector2 a, LVector2 b) => new(true, a._x + b._x, a._y + b._y);

    public static LVector2 operator -(LVector2 a, LVector2 b) => new(true, a._x - b._x, a._y - b._y);

    public static LVector2 operator -(LVector2 a) => new(true, -a._x, -a._y);

    public static LVector2 operator *(LVector2 a, LFloat f) =>
        new(true, NarrowProduct(a._x, f._val), NarrowProduct(a._y, f._val));

    public static LVector2 operator *(LFloat f, LVector2 a) => a * f;

    public static LVector2 operator /(LVector2 a, LFloat f) =>
        new(true, NarrowQuotient(a._x, f._val), NarrowQuotient(a._y, f._val));

    /// <summary>
    /// A plain integer factor carries no Precision, so there is nothing to divide out, and the
    /// result keeps 64 bits, unlike scaling by an LFloat.
    /// </summary>
    public static LVector2 operator *(LVector2 a, int n) => new(true, a._x * n, a._y * n);

    public static LVector2 operator *(int n, LVector2 a) => a * n;

    public static LVector2 operator /(LVector2 a, int n) => new(a.x / n, a.y / n);

    public static bool operator ==(LVector2 a, LVector2 b) => a._x == b._x && a._y == b._y;

    public static bool operator !=(LVector2 a, LVector2 b) => !(a == b);

    /// <summary>Drops z, not the height.</summary>
    public static implicit operator LVector2(LVector3 v) => new(true, v._x, v._y);

    /// <summary>
    /// Keeps y as the height: (1, 2) becomes (1, 2, 0), where ToInt3 gives (1, 0, 2).
    /// </summary>
    public static implicit operator LVector3(LVector2 v) => new(true, v._x, v._y, 0);

    /// <summary>Turns <paramref name="v"/> clockwise by <paramref name="r"/> quarter turns.</summary>
    public static LVector2 Rotate(LVector2 v, int r)
    {
        // The mask reduces whole turns and handles negative counts: 5 becomes 1 and -1 becomes 3.
        // One turn reads the row 0, 1, -1, 0, which takes (1, 0) to (0, -1). The factors are plain
        // integers, so nothing is rounded.
        var m = Rotations.AsSpan((r & 3) * 4, 4);
        return new(true, v._x * m[0] + v._y * m[1], v._x * m[2] + v._y * m[3]);
    }

    /// <summary>
    /// Works per component, so the result can differ from both inputs: (1, 4) and (3, 2) give (1,
    /// 2).
    /// </summary>
    public static LVector2 Min(LVector2 a, LVector2 b) => new(true, Math.Min(a._x, b._x), Math.Min(a._y, b._y));

    public static LVector2 Max(LVector2 a, LVector2 b) => new(true, Math.Max(a._x, b._x), Math.Max(a._y, b._y));

    /// <summary>
    /// Adding before the division truncates once, toward zero, rather than once per term.
    /// </summary>
    public static LFloat Dot(LVector2 u, LVector2 v) => new(true, (u._x * v._x + u._y * v._y) / Precision);

    /// <summary>
    /// Positive when b lies counter-clockwise from a: right with up gives 1. Swapping the arguments
    /// flips the sign.
    /// </summary>
    public static LFloat Cross(LVector2 a, LVector2 b) => new(true, (a._x * b._y - a._y * b._x) / Precision);

    /// <summary>
    /// The fraction is not clamped, so 2 goes past b by the distance from a to b.
    /// </summary>
    public static LVector2 Lerp(LVector2 a, LVector2 b, LFloat f) => a + (b - a) * f;

    /// <summary>
    /// Changes this vector; r is read and not written.
    /// </summary>
    public void Min(ref LVector2 r) => this = Min(this, r);

    public void Max(ref LVector2 r) => this = Max(this, r);

    /// <summary>Scales this vector to unit length. A zero vector stays as it is.</summary>
    public void Normalize()
    {
        // Prevents a division by zero length below.
        if (rawSqrMagnitude == 0)
            return;
        var length = magnitude;
        this = new LVector2(x / length, y / length);
    }

    /// <summary>A copy turned counter-clockwise by <paramref name="deg"/> degrees.</summary>
    public readonly LVector2 Rotate(LFloat deg)
    {
        // Turns the opposite way to the static Rotate: 90 degrees takes right to up, within
        // rounding.
        LMath.SinCos(out var s, out var c, LMath.Deg2Rad * deg);
        return new LVector2(x * c - y * s, x * s + y * c);
    }

    public readonly bool Equals(LVector2 other) => this == other;

    public override readonly bool Equals(object? o) => o is LVector2 other && this == other;

    /// <summary>
    /// Built from the low 32 bits of the mutable fields, so do not change a vector while it is a
    /// key in a hash table.
    /// </summary>
    public override readonly int GetHashCode() => (int)_x * 49157 + (int)_y * 98317;

    public override readonly string ToString() => $"({x},{y})";

    internal static IndexOutOfRangeException BadIndex(int index) =>
        new("vector idx invalid" + index.ToString(CultureInfo.InvariantCulture));
}
