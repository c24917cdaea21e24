using System.Numerics;

namespace Kelvane.Mathematics.Decimals;

/// <summary>The functions of <see cref="LFloat"/> and its vectors. All give the same bits on every device.</summary>
public static partial class LMath
{
    private const long Precision = LFloat.Precision;

    public static uint Sqrt32(uint a) => Sqrt64(a);

    /// <summary>The square root, rounded down.</summary>
    public static uint Sqrt64(ulong a)
    {
        // The floating-point root is only a first guess; the integer steps make it exact.
        var root = Math.Min((ulong)Math.Sqrt(a), uint.MaxValue);
        while (root * root > a)
            root--;
        while (root < uint.MaxValue && (root + 1) * (root + 1) <= a)
            root++;
        return (uint)root;
    }

    public static int Sqrt(int a) => a <= 0 ? 0 : (int)Sqrt32((uint)a);

    public static long Sqrt(long a) => a <= 0 ? 0L : Sqrt64((ulong)a);

    /// <summary>The square root, rounded down; zero for a negative value. Wraps above about 9,223,372.</summary>
    public static LFloat Sqrt(LFloat a) => a._val <= 0 ? LFloat.zero : new LFloat(true, Sqrt(a._val * Precision));

    public static LFloat Sqr(LFloat a) => a * a;

    /// <summary>The smallest power of two that is at least <paramref name="x"/>.</summary>
    public static uint RoundPowOfTwo(uint x)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(x, 1u << 31);
        return (uint)RoundPowOfTwo((ulong)x);
    }

    /// <inheritdoc cref="RoundPowOfTwo(uint)"/>
    public static ulong RoundPowOfTwo(ulong x)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(x, 1ul << 63);
        return x == 0 ? 1 : BitOperations.RoundUpToPowerOf2(x);
    }

    /// <summary>The smallest power of two that is at least <paramref name="x"/>, except that zero gives zero.</summary>
    public static int CeilPowerOfTwo(int x) => (int)BitOperations.RoundUpToPowerOf2((uint)x);

    /// <summary>True for powers of two, and for zero.</summary>
    public static bool IsPowerOfTwo(int x) => (x & (x - 1)) == 0;

    /// <summary>The nearest whole number; halves go toward zero.</summary>
    public static LFloat Round(LFloat val)
    {
        var fraction = val._val % Precision;
        var whole = new LFloat(true, val._val - fraction);
        return Abs(fraction) > LFloat.HalfPrecision ? whole + Sign(val) : whole;
    }

    public static int FloorToInt(LFloat a) => (int)((a._val < 0 ? a._val - (Precision - 1) : a._val) / Precision);

    public static int Abs(int val) => val < 0 ? -val : val;

    public static long Abs(long val) => val < 0 ? -val : val;

    public static LFloat Abs(LFloat val) => new(true, Abs(val._val));

    public static int Sign(LFloat val) => Math.Sign(val._val);

    /// <summary>True when both are positive or both are negative.</summary>
    public static bool SameSign(LFloat a, LFloat b) => Sign(a) * Sign(b) > 0;

    public static int Clamp(int value, int min, int max) => (int)Clamp((long)value, (long)min, (long)max);

    public static long Clamp(long a, long min, long max) => a < min ? min : Math.Min(a, max);

    public static LFloat Clamp(LFloat a, LFloat min, LFloat max) => new(true, Clamp(a._val, min._val, max._val));

    public static LFloat Clamp01(LFloat a) => Clamp(a, LFloat.zero, LFloat.one);

    public static int Min(int a, int b) => Math.Min(a, b);

    public static long Min(long a, long b) => Math.Min(a, b);

    public static LFloat Min(LFloat a, LFloat b) => new(true, Math.Min(a._val, b._val));

    public static int Max(int a, int b) => Math.Max(a, b);

    public static long Max(long a, long b) => Math.Max(a, b);

    public static LFloat Max(LFloat a, LFloat b) => new(true, Math.Max(a._val, b._val));

    public static int Min(params int[] values) => Extreme(values, -1);

    public static int Max(params int[] values) => Extreme(values, 1);

    public static LFloat Min(params LFloat[] values) => Extreme(values, -1);

    public static LFloat Max(params LFloat[] values) => Extreme(values, 1);

    public static LFloat ToLFloat(float a) => (LFloat)a;

    public static LFloat ToLFloat(int a) => new(a);

    public static LFloat ToLFloat(long a) => new(a);

    /// <summary>Unclamped. The step from <paramref name="a"/> wraps beyond ±2147.483647.</summary>
    public static LFloat Lerp(LFloat a, LFloat b, LFloat f) =>
        new(true, a._val + LFloat.NarrowProduct(b._val - a._val, f._val));

    public static LFloat InverseLerp(LFloat a, LFloat b, LFloat value) =>
        a == b ? LFloat.zero : Clamp01((value - a) / (b - a));

    /// <summary>The smallest (direction −1) or largest (+1) value; zero when there is none.</summary>
    private static T Extreme<T>(T[] values, int direction)
        where T : struct, IComparable<T>
    {
        var best = values.Length == 0 ? default : values[0];
        foreach (var value in values)
        {
            if (value.CompareTo(best) * direction > 0)
                best = value;
        }
        return best;
    }
}
