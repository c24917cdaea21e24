/*
 * Keeps a 3D vector as three raw longs, with LFloat views for callers and the raw fields for its
 * own arithmetic. Dot and Cross combine full 64-bit products and then divide by Precision, while
 * the component-wise operators go through NarrowProduct and NarrowQuotient. RawSqrMagnitude feeds
 * the lengths, and Normalize uses them to rescale the vector in place. The matrix and quaternion
 * types build their rotations on these operations.
 */
using static Kelvane.Mathematics.Decimals.LFloat;

namespace Kelvane.Mathematics.Decimals;

/// <summary>A 3D vector of <see cref="LFloat"/> components.</summary>
/// <remarks>
/// Products, quotients and <see cref="Lerp"/> keep 32 bits of each raw result, so they wrap beyond ±2147.483647.
/// Lengths wrap beyond 3037.
/// </remarks>
[Serializable]
public struct LVector3 : IEquatable<LVector3>
{
    public static readonly LVector3 zero = new(true, 0, 0, 0);
    public static readonly LVector3 one = new(true, Precision, Precision, Precision);
    public static readonly LVector3 half = new(true, HalfPrecision, HalfPrecision, HalfPrecision);
    /// <summary>
    /// The axes are related by up × forward = right, which LookRotationToMatrix relies on to build
    /// its columns.
    /// </summary>
    public static readonly LVector3 forward = new(true, 0, 0, Precision);
    public static readonly LVector3 up = new(true, 0, Precision, 0);
    public static readonly LVector3 right = new(true, Precision, 0, 0);
    public static readonly LVector3 back = new(true, 0, 0, -Precision);
    public static readonly LVector3 down = new(true, 0, -Precision, 0);
    public static readonly LVector3 left = new(true, -Precision, 0, 0);

    public long _x;
    public long _y;
    public long _z;

    /// <summary>Takes raw values. The flag only selects this overload.</summary>
    public LVector3(bool isUseRawVal, long _x, long _y, long _z) => (this._x, this._y, this._z) = (_x, _y, _z);

    public LVector3(LFloat x, LFloat y, LFloat z) => (_x, _y, _z) = (x._val, y._val, z._val);

    /// <summary>Takes whole units.</summary>
    public LVector3(long _x, long _y, long _z)
        : this(true, _x * Precision, _y * Precision, _z * Precision) { }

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

    public LFloat z
    {
        readonly get => new(true, _z);
        set => _z = value._val;
    }

    /// <summary>
    /// Dividing by Precision once turns the doubly scaled sum into a raw value: (2, 3, 6) gives the
    /// raw value of 49.
    /// </summary>
    public readonly LFloat sqrMagnitude => new(true, RawSqrMagnitude() / Precision);

    /// <summary>
    /// Takes the root without dividing first, because the root itself halves the double scale: (2,
    /// 3, 6) gives 7000000, the raw value of 7.
    /// </summary>
    public readonly LFloat magnitude => new(true, LMath.Sqrt(RawSqrMagnitude()));

    public readonly LVector3 abs => new(LMath.Abs(x), LMath.Abs(y), LMath.Abs(z));

    public readonly LVector3 normalized
    {
        get
        {
            // The copy takes the change that Normalize makes, so this vector keeps its length.
            var copy = this;
            return copy.Normalize();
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
                _ => throw LVector2.BadIndex(index),
            };
        set =>
            this = index switch
            {
                0 => this with { x = value },
                1 => this with { y = value },
                2 => this with { z = value },
                _ => throw LVector2.BadIndex(index),
            };
    }

    public static LVector3 operator +(LVector3 a, LVector3 b) => new(true, a._x + b._x, a._y + b._y, a._z + b._z);

    public static LVector3 operator -(LVector3 a, LVector3 b) => new(true, a._x - b._x, a._y - b._y, a._z - b._z);

    public static LVector3 operator -(LVector3 a) => new(true, -a._x, -a._y, -a._z);

    /// <summary>
    /// Multiplies component by component; Dot and Cross are the vector products.
    /// </summary>
    public static LVector3 operator *(LVector3 a, LVector3 b) =>
        new(true, NarrowProduct(a._x, b._x), NarrowProduct(a._y, b._y), NarrowProduct(a._z, b._z));

    public static LVector3 operator *(LVector3 a, LFloat f) =>
        new(true, NarrowProduct(a._x, f._val), NarrowProduct(a._y, f._val), NarrowProduct(a._z, f._val));

    public static LVector3 operator *(LFloat f, LVector3 a) => a * f;

    public static LVector3 operator /(LVector3 a, LFloat f) =>
        new(true, NarrowQuotient(a._x, f._val), NarrowQuotient(a._y, f._val), NarrowQuotient(a._z, f._val));

    public static bool operator ==(LVector3 a, LVector3 b) => a._x == b._x && a._y == b._y && a._z == b._z;

    public static bool operator !=(LVector3 a, LVector3 b) => !(a == b);

    /// <summary>
    /// Summing first keeps fractions that separate divisions would drop: three raw products of
    /// 400000 add up to 1200000 and give 1, where truncating them one by one gives 0.
    /// </summary>
    public static LFloat Dot(LVector3 lhs, LVector3 rhs) =>
        new(true, (lhs._x * rhs._x + lhs._y * rhs._y + lhs._z * rhs._z) / Precision);

    public static LFloat Dot(ref LVector3 lhs, ref LVector3 rhs) => Dot(lhs, rhs);

    /// <summary>
    /// The order sets the direction: right × up is forward, and up × right is back. Parallel
    /// vectors give zero.
    /// </summary>
    public static LVector3 Cross(LVector3 lhs, LVector3 rhs) =>
        new(
            true,
            (lhs._y * rhs._z - lhs._z * rhs._y) / Precision,
            (lhs._z * rhs._x - lhs._x * rhs._z) / Precision,
            (lhs._x * rhs._y - lhs._y * rhs._x) / Precision
        );

    public static LVector3 Cross(ref LVector3 lhs, ref LVector3 rhs) => Cross(lhs, rhs);

    /// <summary>
    /// f is not clamped: 0 gives a, and values outside 0 to 1 continue along the line. The scaled
    /// difference is the part that is kept to 32 bits.
    /// </summary>
    public static LVector3 Lerp(LVector3 a, LVector3 b, LFloat f) => a + (b - a) * f;

    /// <summary>
    /// The result is scaled by Precision squared and must be divided once, or rooted, before it
    /// becomes an LFloat.
    /// </summary>
    public readonly long RawSqrMagnitude() => _x * _x + _y * _y + _z * _z;

    /// <summary>
    /// Changes this vector as well as returning it; use normalized to leave it alone.
    /// </summary>
    public LVector3 Normalize() => Normalize(LFloat.one);

    /// <summary>Scales this vector to the given length and returns it. A zero vector stays as it is.</summary>
    public LVector3 Normalize(LFloat newMagn)
    {
        // Tests the raw square because sqrMagnitude can truncate to zero for short vectors: a lone
        // component of raw 500 has the raw square 250000, which divided by Precision is 0, yet its
        // length is still 500.
        if (RawSqrMagnitude() == 0)
            return zero;
        var length = magnitude;
        // Dividing before scaling multiplies the truncation too: with newMagn 1000, a lost step of
        // 0.000001 becomes 0.001. A negative newMagn reverses the direction.
        return this = new LVector3(x / length * newMagn, y / length * newMagn, z / length * newMagn);
    }

    public readonly bool Equals(LVector3 other) => this == other;

    public override readonly bool Equals(object? o) => o is LVector3 other && this == other;

    /// <summary>
    /// Agrees with ==, since equal raw fields give equal hashes. Changing a component changes the
    /// hash, so keep vectors used as keys constant.
    /// </summary>
    public override readonly int GetHashCode() => ((int)_x * 73856093) ^ ((int)_y * 19349663) ^ ((int)_z * 83492791);

    public override readonly string ToString() => $"({x},{y},{z})";
}
