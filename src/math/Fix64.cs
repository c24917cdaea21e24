using System.Globalization;
using System.Runtime.CompilerServices;
using static System.Runtime.CompilerServices.MethodImplOptions;

namespace Kelvane.Mathematics;

/// <summary>A signed Q32.32 fixed-point number that gives the same bits on every device.</summary>
/// <remarks>
/// <c>+</c>, <c>-</c> and <c>*</c> wrap on overflow, and the <c>Safe</c> forms saturate. Products round toward −∞, so
/// (−a)·b and −(a·b) can differ in the last bit. Division never throws.
/// </remarks>
[Serializable]
public partial struct Fix64 : IEquatable<Fix64>, IComparable<Fix64>
{
    public const long MAX_VALUE = long.MaxValue;
    public const long MIN_VALUE = long.MinValue;
    public const int NUM_BITS = 64;
    public const int FRACTIONAL_PLACES = 32;
    public const long ONE = 1L << FRACTIONAL_PLACES;

    /// <summary>2π truncated, which is one step more than twice <see cref="PI"/>.</summary>
    public const long PI_TIMES_2 = 26986075409;
    public const long PI = 13493037704;
    public const long PI_OVER_2 = 6746518852;
    public const long PI_OVER_4 = 3373259426;
    public const long E_RAW = 11674931554;
    public const long EPOW4 = 234497268814;
    public const long LN2 = 2977044471;
    public const long LOG2MAX = 31 * ONE;
    public const long LOG2MIN = -32 * ONE;
    public const int LUT_SIZE = (int)(PI_OVER_2 >> 15);

    private const long FractionMask = ONE - 1;
    private const long Half = ONE / 2;

    /// <summary>The value of one raw step, 2^−32.</summary>
    public static readonly decimal Precision = (decimal)FromRaw(1);
    public static readonly Fix64 MaxValue = FromRaw(MAX_VALUE);
    public static readonly Fix64 MinValue = FromRaw(MIN_VALUE);
    public static readonly Fix64 MinusOne = -1;
    public static readonly Fix64 One = 1;
    public static readonly Fix64 Two = 2;
    public static readonly Fix64 Three = 3;
    public static readonly Fix64 Zero = 0;
    public static readonly Fix64 C0p28 = 0.28m;
    public static readonly Fix64 Pi = FromRaw(PI);
    public static readonly Fix64 PiOver2 = FromRaw(PI_OVER_2);
    public static readonly Fix64 PiOver4 = FromRaw(PI_OVER_4);
    public static readonly Fix64 PiTimes2 = FromRaw(PI_TIMES_2);
    public static readonly Fix64 PiInv = 0.3183098861837906715377675267m;
    public static readonly Fix64 PiOver2Inv = 0.6366197723675813430755350535m;
    public static readonly Fix64 E = FromRaw(E_RAW);
    public static readonly Fix64 EPow4 = FromRaw(EPOW4);
    public static readonly Fix64 Ln2 = FromRaw(LN2);
    public static readonly Fix64 Log2Max = FromRaw(LOG2MAX);
    public static readonly Fix64 Log2Min = FromRaw(LOG2MIN);

    /// <summary>Steps of the trigonometric tables per radian.</summary>
    public static readonly Fix64 LutInterval = (LUT_SIZE - 1) / PiOver2;

    /// <summary>The number times 2^32.</summary>
    public long RawValue;

    public Fix64(int value) => RawValue = value * ONE;

    private Fix64(long rawValue) => RawValue = rawValue;

    public readonly float Float => (float)this;

    [MethodImpl(AggressiveInlining)]
    public static Fix64 FromRaw(long rawValue) => new(rawValue);

    /// <summary>The same as <see cref="FromRaw"/>.</summary>
    public static Fix64 Get(long rawValue) => new(rawValue);

    [MethodImpl(AggressiveInlining)]
    public static implicit operator Fix64(int value) => new(value * ONE);

    /// <summary>Only the low 32 bits of the value survive.</summary>
    public static explicit operator Fix64(long value) => new(value << FRACTIONAL_PLACES);

    /// <summary>Truncates toward zero and saturates; NaN gives zero.</summary>
    public static implicit operator Fix64(float value) => new((long)(value * ONE));

    /// <summary>Truncates toward zero and saturates; NaN gives zero.</summary>
    public static explicit operator Fix64(double value) => new((long)(value * ONE));

    /// <summary>Truncates toward zero. Slow: convert a constant once and keep it.</summary>
    /// <exception cref="OverflowException">The value is out of range.</exception>
    public static implicit operator Fix64(decimal value) => new((long)(value * ONE));

    /// <summary>The floor.</summary>
    public static explicit operator long(Fix64 value) => value.RawValue >> FRACTIONAL_PLACES;

    /// <summary>The floor.</summary>
    public static explicit operator int(Fix64 value) => (int)(value.RawValue >> FRACTIONAL_PLACES);

    public static explicit operator float(Fix64 value) => (float)value.RawValue / ONE;

    public static explicit operator double(Fix64 value) => (double)value.RawValue / ONE;

    public static explicit operator decimal(Fix64 value) => (decimal)value.RawValue / ONE;

    [MethodImpl(AggressiveInlining)]
    public static Fix64 operator +(Fix64 x, Fix64 y) => new(x.RawValue + y.RawValue);

    [MethodImpl(AggressiveInlining)]
    public static Fix64 operator -(Fix64 x, Fix64 y) => new(x.RawValue - y.RawValue);

    /// <summary>The negation; <see cref="MinValue"/> gives <see cref="MaxValue"/>.</summary>
    [MethodImpl(AggressiveInlining)]
    public static Fix64 operator -(Fix64 x) => new(NegateRaw(x.RawValue));

    /// <summary>The product rounded toward −∞, wrapping on overflow.</summary>
    [MethodImpl(AggressiveInlining)]
    public static Fix64 operator *(Fix64 x, Fix64 y) => new(MultiplyRaw(x.RawValue, y.RawValue));

    /// <summary>
    /// The quotient rounded to nearest with halves away from zero, saturating. Any division by zero gives
    /// <see cref="MaxValue"/>.
    /// </summary>
    public static Fix64 operator /(Fix64 x, Fix64 y)
    {
        if (y.RawValue == 0)
            return new(MAX_VALUE);

        var sign = (x.RawValue ^ y.RawValue) >> 63;
        var dividend = Magnitude(x.RawValue);
        var divisor = Magnitude(y.RawValue);
        if (dividend >> 31 >= divisor)
            return new(MAX_VALUE ^ sign);

        // One fraction bit more than the result has, to round by.
        var doubled = (ulong)(new UInt128(dividend >> 31, dividend << 33) / divisor);
        var rounded = (long)((doubled + 1) >> 1);
        return new((rounded ^ sign) - sign);
    }

    /// <summary>The remainder, with the sign of the dividend. A zero divisor gives the dividend.</summary>
    public static Fix64 operator %(Fix64 x, Fix64 y) =>
        y.RawValue switch
        {
            0 => x,
            -1 => default,
            _ => new(x.RawValue % y.RawValue),
        };

    [MethodImpl(AggressiveInlining)]
    public static bool operator ==(Fix64 x, Fix64 y) => x.RawValue == y.RawValue;

    [MethodImpl(AggressiveInlining)]
    public static bool operator !=(Fix64 x, Fix64 y) => x.RawValue != y.RawValue;

    [MethodImpl(AggressiveInlining)]
    public static bool operator <(Fix64 x, Fix64 y) => x.RawValue < y.RawValue;

    [MethodImpl(AggressiveInlining)]
    public static bool operator >(Fix64 x, Fix64 y) => x.RawValue > y.RawValue;

    [MethodImpl(AggressiveInlining)]
    public static bool operator <=(Fix64 x, Fix64 y) => x.RawValue <= y.RawValue;

    [MethodImpl(AggressiveInlining)]
    public static bool operator >=(Fix64 x, Fix64 y) => x.RawValue >= y.RawValue;

    public static Fix64 SafeAdd(Fix64 x, Fix64 y)
    {
        var sum = x.RawValue + y.RawValue;
        var overflowed = ((x.RawValue ^ sum) & (y.RawValue ^ sum)) < 0;
        return new(overflowed ? LimitWithSignOf(x.RawValue) : sum);
    }

    public static Fix64 SafeSub(Fix64 x, Fix64 y)
    {
        var difference = x.RawValue - y.RawValue;
        var overflowed = ((x.RawValue ^ y.RawValue) & (x.RawValue ^ difference)) < 0;
        return new(overflowed ? LimitWithSignOf(x.RawValue) : difference);
    }

    /// <summary>
    /// The same product as <c>*</c> when it fits, else <see cref="MaxValue"/> or <see cref="MinValue"/>.
    /// </summary>
    public static Fix64 SafeMul(Fix64 x, Fix64 y)
    {
        var high = Math.BigMul(x.RawValue, y.RawValue, out var low);
        return new(high == (int)high ? (high << 32) | (low >>> 32) : LimitWithSignOf(high));
    }

    /// <summary>The same as <c>%</c>.</summary>
    public static Fix64 FastMod(Fix64 x, Fix64 y) => x % y;

    /// <summary>The magnitude; <see cref="MinValue"/> gives <see cref="MaxValue"/>.</summary>
    [MethodImpl(AggressiveInlining)]
    public static Fix64 Abs(Fix64 value)
    {
        var magnitude = (long)Magnitude(value.RawValue);
        return new(magnitude + (magnitude >> 63));
    }

    public static Fix64 Sign(Fix64 value) => SignI(value);

    public static int SignI(Fix64 value) => Math.Sign(value.RawValue);

    public static Fix64 Floor(Fix64 value) => new(value.RawValue & ~FractionMask);

    public static Fix64 Ceiling(Fix64 value) => new((value.RawValue + FractionMask) & ~FractionMask);

    /// <summary>The nearest whole number; halves go to the even one.</summary>
    [MethodImpl(AggressiveInlining)]
    public static Fix64 Round(Fix64 value)
    {
        var odd = (value.RawValue >> FRACTIONAL_PLACES) & 1;
        return new((value.RawValue + Half - 1 + odd) & ~FractionMask);
    }

    /// <summary>The distance above the floor: −0.25 gives 0.75.</summary>
    public static Fix64 FractionalPart(Fix64 value) => new(value.RawValue & FractionMask);

    /// <summary>Interpolates from a to b, with t clamped to [0, 1].</summary>
    public static Fix64 Lerp(Fix64 a, Fix64 b, Fix64 t) => a + Range(t, Zero, One) * (b - a);

    /// <summary>Clamps a value. The minimum is tested first, which shows when it exceeds the maximum.</summary>
    [MethodImpl(AggressiveInlining)]
    public static Fix64 Range(Fix64 value, Fix64 min, Fix64 max)
    {
        if (value.RawValue < min.RawValue)
            return min;
        return value.RawValue > max.RawValue ? max : value;
    }

    public override readonly bool Equals(object? obj) => obj is Fix64 other && this == other;

    public override readonly int GetHashCode() => (int)RawValue ^ (int)(RawValue >> 32);

    public override readonly string ToString() => ((decimal)this).ToString(CultureInfo.InvariantCulture);

    public readonly bool Equals(Fix64 other) => this == other;

    public readonly int CompareTo(Fix64 other) => RawValue.CompareTo(other.RawValue);

    /// <summary>⌊x·y / 2^32⌋ modulo 2^64.</summary>
    /// <remarks>
    /// Three partial products beat a signed 128-bit multiply here: operands that recur are split only once, and the
    /// expression is small enough to stay inlined in a method with dozens of products.
    /// </remarks>
    [MethodImpl(AggressiveInlining)]
    internal static long MultiplyRaw(long x, long y) =>
        (x >> 32) * y + (uint)x * (y >> 32) + (long)(((ulong)(uint)x * (uint)y) >> 32);

    // Only long.MinValue is negative both before and after negation; one less than it wraps to long.MaxValue.
    [MethodImpl(AggressiveInlining)]
    internal static long NegateRaw(long x) => -x + ((-x & x) >> 63);

    [MethodImpl(AggressiveInlining)]
    private static ulong Magnitude(long x) => (ulong)((x ^ (x >> 63)) - (x >> 63));

    private static long LimitWithSignOf(long x) => MAX_VALUE ^ (x >> 63);
}
