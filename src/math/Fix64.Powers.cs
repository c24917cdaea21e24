using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Kelvane.Mathematics;

public partial struct Fix64
{
    /// <summary>The square root, rounded to the nearest step.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is negative.</exception>
    public static Fix64 Sqrt(Fix64 x)
    {
        if (x.RawValue <= 0)
        {
            if (x.RawValue < 0)
                ThrowNegativeRoot();
            return default;
        }

        // The double is only a first guess. The root r is the nearest one exactly when −r < raw·2^32 − r² ≤ r, and
        // that residual is small, so it is exact although both of its terms wrap.
        var root = double.ConvertToIntegerNative<long>(Math.Sqrt(x.RawValue) * 65536.0 + 0.5);
        var residual = (x.RawValue << FRACTIONAL_PLACES) - root * root;
        while (residual > root)
        {
            residual -= 2 * root + 1;
            root++;
        }
        while (residual <= -root)
        {
            root--;
            residual += 2 * root + 1;
        }
        return new(root);
    }

    /// <summary>The base-2 logarithm.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is not positive.</exception>
    public static Fix64 Log2(Fix64 x)
    {
        if (x.RawValue <= 0)
            throw new ArgumentOutOfRangeException(nameof(x), "Non-positive value passed to Ln");

        var exponent = BitOperations.Log2((ulong)x.RawValue) - FRACTIONAL_PLACES;
        var mantissa = exponent >= 0 ? x.RawValue >> exponent : x.RawValue << -exponent;
        var logarithm = exponent * ONE;

        // Squaring doubles the logarithm, which brings its next fraction bit before the point.
        for (var place = FRACTIONAL_PLACES - 1; place >= 0; place--)
        {
            // (1 + f)² = 1 + 2f + f². The bit is not branched on, as it cannot be predicted.
            ulong fraction = (uint)mantissa;
            var square = 2 * mantissa - ONE + (long)((fraction * fraction) >> FRACTIONAL_PLACES);
            var bit = square >> (FRACTIONAL_PLACES + 1);
            mantissa = square >> (int)bit;
            logarithm += bit << place;
        }
        return new(logarithm);
    }

    /// <summary>The natural logarithm.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is not positive.</exception>
    public static Fix64 Ln(Fix64 x) => Log2(x) * Ln2;

    /// <summary>2^x. From 31 up it is <see cref="MaxValue"/>, and from −31 down two raw steps.</summary>
    public static Fix64 Pow2(Fix64 x)
    {
        var exponent = Abs(x);
        var power = exponent >= Log2Max ? MaxValue : new(Pow2OfFraction(FractionalPart(exponent)) << (int)exponent);
        return x < Zero ? One / power : power;
    }

    /// <summary>b^exp. Anything to the power zero is one, and zero to any other power is zero.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The base is negative and the exponent is not zero.</exception>
    public static Fix64 Pow(Fix64 b, Fix64 exp)
    {
        if (b == One || exp == Zero)
            return One;
        return b == Zero ? Zero : Pow2(SafeMul(exp, Log2(b)));
    }

    /// <summary>The raw value of the series for e^(fraction · ln 2).</summary>
    private static long Pow2OfFraction(Fix64 fraction)
    {
        var sum = One;
        var term = One;
        for (var i = 1; term != Zero; i++)
        {
            // The quotient by a whole number, rounded as the operator rounds it.
            term = FromRaw((DivideSmall((term * fraction * Ln2).RawValue * 2, i) + 1) >> 1);
            sum += term;
        }
        return sum.RawValue;
    }

    /// <summary>⌊n / i⌋ for 0 ≤ n &lt; 2^40 and i ≥ 1, by a product in place of a division.</summary>
    /// <remarks>
    /// With m = ⌊2^64 / i⌋ + 1 = (2^64 + e) / i and 0 &lt; e ≤ i, n·m / 2^64 exceeds n / i by n·e / (i·2^64), which is
    /// below 1 / i while n·e &lt; 2^64, so it never reaches the next whole number.
    /// </remarks>
    private static long DivideSmall(long n, int i) =>
        i == 1 ? n
        : i < SeriesReciprocals.Values.Length ? (long)Math.BigMul((ulong)n, SeriesReciprocals.Values[i], out _)
        : n / i;

    /// <summary>⌊2^64 / i⌋ + 1 for the divisors of the series, which ends long before the last.</summary>
    /// <remarks>A class of its own, so that it is ready whatever order the other statics take.</remarks>
    private static class SeriesReciprocals
    {
        public static readonly ulong[] Values = Create(64);

        private static ulong[] Create(int count)
        {
            var values = new ulong[count];
            for (int i = 2; i < count; i++)
                values[i] = (ulong)((UInt128.One << 64) / (ulong)i) + 1;
            return values;
        }
    }

    [DoesNotReturn]
    private static void ThrowNegativeRoot() =>
        throw new ArgumentOutOfRangeException("x", "Negative value passed to Sqrt");
}
