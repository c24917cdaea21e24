using System.Globalization;
using System.Runtime.CompilerServices;

namespace Kelvane.Mathematics.Decimals;

/// <summary>A decimal fixed-point number: a 64-bit count of millionths.</summary>
/// <remarks>
/// Overflow wraps, fractions are truncated toward zero and division by zero gives zero. A product is exact while it
/// stays within about ±9,223,372, and so is a quotient while its dividend does. The conversions to <c>int</c> and
/// <c>long</c> are implicit and drop the fraction, so never pass a value to <see cref="Math"/> or mix it with a float.
/// </remarks>
[Serializable]
public struct LFloat : IEquatable<LFloat>, IComparable<LFloat>
{
    public const int OldPrecision = 1000;
    public const long Precision = 1_000_000;
    public const long RateOfOldPrecision = Precision / OldPrecision;
    public const long HalfPrecision = Precision / 2;
    public const float PrecisionFactor = 1e-6f;

    public static readonly LFloat zero = new(true, 0L);
    public static readonly LFloat one = new(true, Precision);
    public static readonly LFloat negOne = new(true, -Precision);
    public static readonly LFloat half = new(true, HalfPrecision);
    public static readonly LFloat FLT_MAX = new(true, long.MaxValue);

    /// <summary>The most negative value, not the smallest positive one.</summary>
    public static readonly LFloat FLT_MIN = new(true, long.MinValue);
    public static readonly LFloat EPSILON = new(true, 1L);
    public static readonly LFloat INTERVAL_EPSI_LON = new(true, 1L);
    public static readonly LFloat MaxValue = new(true, long.MaxValue);
    public static readonly LFloat MinValue = new(true, long.MinValue);

    /// <summary>The raw value: the number times <see cref="Precision"/>.</summary>
    public long _val;

    /// <summary>Takes a raw value. The flag only selects this overload.</summary>
    public LFloat(bool isUseRawVal, long rawVal) => _val = rawVal;

    /// <summary>Takes a raw value. The flag only selects this overload.</summary>
    public LFloat(bool isUseRawVal, int val) => _val = val;

    public LFloat(int val) => _val = val * Precision;

    public LFloat(long val) => _val = val * Precision;

    public static LFloat operator +(LFloat a, LFloat b) => new(true, a._val + b._val);

    public static LFloat operator -(LFloat a, LFloat b) => new(true, a._val - b._val);

    public static LFloat operator -(LFloat a) => new(true, -a._val);

    public static LFloat operator *(LFloat a, LFloat b) => new(true, a._val * b._val / Precision);

    public static LFloat operator /(LFloat a, LFloat b) => new(true, DivideRaw(a._val * Precision, b._val));

    public static bool operator <(LFloat a, LFloat b) => a._val < b._val;

    public static bool operator >(LFloat a, LFloat b) => a._val > b._val;

    public static bool operator <=(LFloat a, LFloat b) => a._val <= b._val;

    public static bool operator >=(LFloat a, LFloat b) => a._val >= b._val;

    public static bool operator ==(LFloat a, LFloat b) => a._val == b._val;

    public static bool operator !=(LFloat a, LFloat b) => a._val != b._val;

    // An integer operand is a whole number in sums and comparisons, and a plain factor or divisor otherwise.
    public static LFloat operator +(LFloat a, int b) => new(true, a._val + b * Precision);

    public static LFloat operator +(int a, LFloat b) => new(true, a * Precision + b._val);

    public static LFloat operator -(LFloat a, int b) => new(true, a._val - b * Precision);

    public static LFloat operator -(int a, LFloat b) => new(true, a * Precision - b._val);

    public static LFloat operator *(LFloat a, int b) => new(true, a._val * b);

    public static LFloat operator *(int a, LFloat b) => new(true, a * b._val);

    public static LFloat operator /(LFloat a, int b) => new(true, DivideRaw(a._val, b));

    public static LFloat operator /(int a, LFloat b) => new LFloat(a) / b;

    public static bool operator <(LFloat a, int b) => a._val < b * Precision;

    public static bool operator <(int a, LFloat b) => a * Precision < b._val;

    public static bool operator >(LFloat a, int b) => a._val > b * Precision;

    public static bool operator >(int a, LFloat b) => a * Precision > b._val;

    public static bool operator <=(LFloat a, int b) => a._val <= b * Precision;

    public static bool operator <=(int a, LFloat b) => a * Precision <= b._val;

    public static bool operator >=(LFloat a, int b) => a._val >= b * Precision;

    public static bool operator >=(int a, LFloat b) => a * Precision >= b._val;

    public static bool operator ==(LFloat a, int b) => a._val == b * Precision;

    public static bool operator ==(int a, LFloat b) => a * Precision == b._val;

    public static bool operator !=(LFloat a, int b) => a._val != b * Precision;

    public static bool operator !=(int a, LFloat b) => a * Precision != b._val;

    public static LFloat operator +(LFloat a, long b) => new(true, a._val + b * Precision);

    public static LFloat operator +(long a, LFloat b) => new(true, a * Precision + b._val);

    public static LFloat operator -(LFloat a, long b) => new(true, a._val - b * Precision);

    public static LFloat operator -(long a, LFloat b) => new(true, a * Precision - b._val);

    public static LFloat operator *(LFloat a, long b) => new(true, a._val * b);

    public static LFloat operator *(long a, LFloat b) => new(true, a * b._val);

    public static LFloat operator /(LFloat a, long b) => new(true, DivideRaw(a._val, b));

    public static LFloat operator /(long a, LFloat b) => new LFloat(a) / b;

    public static bool operator <(LFloat a, long b) => a._val < b * Precision;

    public static bool operator <(long a, LFloat b) => a * Precision < b._val;

    public static bool operator >(LFloat a, long b) => a._val > b * Precision;

    public static bool operator >(long a, LFloat b) => a * Precision > b._val;

    public static bool operator <=(LFloat a, long b) => a._val <= b * Precision;

    public static bool operator <=(long a, LFloat b) => a * Precision <= b._val;

    public static bool operator >=(LFloat a, long b) => a._val >= b * Precision;

    public static bool operator >=(long a, LFloat b) => a * Precision >= b._val;

    public static bool operator ==(LFloat a, long b) => a._val == b * Precision;

    public static bool operator ==(long a, LFloat b) => a * Precision == b._val;

    public static bool operator !=(LFloat a, long b) => a._val != b * Precision;

    public static bool operator !=(long a, LFloat b) => a * Precision != b._val;

    public static implicit operator LFloat(short value) => new(value);

    public static implicit operator LFloat(int value) => new(value);

    public static explicit operator LFloat(long value) => new(value);

    /// <summary>Scales in single precision and truncates. Out of range saturates; NaN gives zero.</summary>
    public static explicit operator LFloat(float value) => new(true, (long)(value * Precision));

    /// <summary>Scales in double precision and truncates. Out of range saturates; NaN gives zero.</summary>
    public static explicit operator LFloat(double value) => new(true, (long)(value * Precision));

    /// <summary>Exact to the millionth, truncating finer digits. Out of range saturates.</summary>
    /// <remarks>Rounding to six places first keeps the product exact: a decimal product of more digits rounds.</remarks>
    public static explicit operator LFloat(decimal value) =>
        value >= (decimal)long.MaxValue / Precision ? MaxValue
        : value <= (decimal)long.MinValue / Precision ? MinValue
        : new(true, (long)(decimal.Round(value, 6, MidpointRounding.ToZero) * Precision));

    public static explicit operator short(LFloat value) => (short)value.ToLong();

    public static implicit operator int(LFloat value) => value.ToInt();

    public static implicit operator long(LFloat value) => value.ToLong();

    public static explicit operator float(LFloat value) => value.ToFloat();

    /// <summary>Uses the single-precision factor, so one becomes 0.9999999974752427.</summary>
    public static explicit operator double(LFloat value) => value._val * (double)PrecisionFactor;

    public readonly int ToInt() => (int)ToLong();

    public readonly long ToLong() => _val / Precision;

    public readonly float ToFloat() => _val * PrecisionFactor;

    public readonly double ToDouble() => ToFloat();

    public readonly int Floor() => _val % Precision < 0 ? ToInt() - 1 : ToInt();

    public readonly int Ceil() => _val % Precision > 0 ? ToInt() + 1 : ToInt();

    public readonly bool Equals(LFloat other) => _val == other._val;

    public override readonly bool Equals(object? obj) => obj is LFloat other && Equals(other);

    public readonly int CompareTo(LFloat other) => _val.CompareTo(other._val);

    public override readonly int GetHashCode() => (int)_val;

    public override readonly string ToString() => ToFloat().ToString(CultureInfo.InvariantCulture);

    /// <summary>Truncating division that never throws: a zero divisor gives zero and the one overflow wraps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long DivideRaw(long dividend, long divisor) =>
        divisor switch
        {
            0 => 0,
            -1 => -dividend,
            _ => dividend / divisor,
        };

    /// <summary>The product of two raw values, cut to 32 bits as vector scaling and interpolation require.</summary>
    internal static long NarrowProduct(long a, long b) => (int)(a * b / Precision);

    /// <summary>The quotient of two raw values, cut to 32 bits.</summary>
    internal static long NarrowQuotient(long a, long b) => (int)DivideRaw(a * Precision, b);
}
