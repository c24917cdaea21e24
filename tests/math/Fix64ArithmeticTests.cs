/*
 * Checks fixed-point arithmetic against exact results computed with BigInteger or decimal. The
 * operator tests walk the pairs from Pairs, compute the exact raw result, and pass it through Wrap
 * or Saturate to model what happens beyond 64 bits. The remaining tests cover rounding,
 * conversions, text, hashes and the raw values of constants.
 */
using System.Globalization;
using System.Numerics;
using static Kelvane.Mathematics.Tests.Fixed;

namespace Kelvane.Mathematics.Tests;

public class Fix64ArithmeticTests
{
    /// <summary>
    /// Values on and beside each power of two, with both signs. At bit 63 the shifts wrap, which
    /// brings in long.MaxValue and long.MinValue.
    /// </summary>
    private static readonly long[] EdgeValues =
    [
        .. Enumerable
            .Range(0, 64)
            .SelectMany(bit => new[] { (1L << bit) - 1, 1L << bit, (1L << bit) + 1 })
            .SelectMany(raw => new[] { raw, -raw }),
        -9223372032559808513,
    ];

    [Fact]
    public void Sums_wrap_and_their_safe_forms_saturate()
    {
        foreach (var (x, y) in Pairs())
        {
            Assert.Equal(Wrap((BigInteger)x + y), Raw(x) + Raw(y));
            Assert.Equal(Wrap((BigInteger)x - y), Raw(x) - Raw(y));
            Assert.Equal(Saturate((BigInteger)x + y), Fix64.SafeAdd(Raw(x), Raw(y)));
            Assert.Equal(Saturate((BigInteger)x - y), Fix64.SafeSub(Raw(x), Raw(y)));
            // long.MinValue has no positive counterpart, so negation and Abs must give
            // long.MaxValue for it.
            Assert.Equal(Saturate(-(BigInteger)x), -Raw(x));
            Assert.Equal(Saturate(BigInteger.Abs(x)), Fix64.Abs(Raw(x)));
        }
    }

    [Fact]
    public void A_product_is_the_floor_of_the_exact_one()
    {
        foreach (var (x, y) in Pairs())
        {
            // Shifting a BigInteger right rounds toward negative infinity: raw −1 times raw 1
            // gives −1, not 0.
            var floor = ((BigInteger)x * y) >> 32;
            Assert.Equal(Wrap(floor), Raw(x) * Raw(y));
            Assert.Equal(Saturate(floor), Fix64.SafeMul(Raw(x), Raw(y)));
        }
    }

    [Fact]
    public void A_quotient_rounds_halves_away_from_zero_and_never_throws()
    {
        foreach (var (x, y) in Pairs())
        {
            // Shifting by 33 keeps one bit more than the result needs; adding one and halving then
            // rounds. Raw 1 over raw 2^33 gives (1 + 1) >> 1 = 1, so an exact half moves away from
            // zero. The sign goes on last, which keeps this symmetric. A zero divisor gives
            // MaxValue whatever the dividend's sign.
            var expected =
                y == 0
                    ? Fix64.MaxValue
                    : Saturate(
                        (((BigInteger.Abs(x) << 33) / BigInteger.Abs(y) + 1) >> 1) * Math.Sign(x) * Math.Sign(y)
                    );
            Assert.Equal(expected, Raw(x) / Raw(y));
            // A zero divisor returns the dividend. BigInteger also covers long.MinValue % −1,
            // which throws on plain longs.
            Assert.Equal(y == 0 ? Raw(x) : Wrap((BigInteger)x % y), Raw(x) % Raw(y));
        }
    }

    [Fact]
    public void A_square_root_is_the_nearest_value()
    {
        foreach (var x in Pairs().Select(pair => pair.X).Append(4631975398697739409).Where(x => x > 0).Distinct())
        {
            // The exact raw root is the square root of x · 2^32. Doubling both sides avoids
            // fractions: the root r is nearest when x · 2^34 lies between (2r − 1)² and (2r + 1)².
            BigInteger twiceRoot = 2 * Fix64.Sqrt(Raw(x)).RawValue;
            Assert.InRange((BigInteger)x << 34, BigInteger.Pow(twiceRoot - 1, 2), BigInteger.Pow(twiceRoot + 1, 2));
        }
        Assert.Equal(Fix64.Zero, Fix64.Sqrt(Fix64.Zero));
    }

    [Fact]
    public void Rounding_agrees_with_decimal_rounding()
    {
        for (var quarters = -20; quarters <= 20; quarters++)
        {
            foreach (var steps in new[] { -1, 0, 1 })
            {
                // Quarters hit whole numbers and halves exactly, and the raw step lands just
                // beside them, where a rounding mistake would show.
                var value = quarters / 4m + Raw(steps);
                var exact = (decimal)value;
                Assert.Equal(Math.Round(exact, MidpointRounding.ToEven), (decimal)Fix64.Round(value));
                Assert.Equal(Math.Ceiling(exact), (decimal)Fix64.Ceiling(value));
                // The cast to int is a floor, not a truncation: −1.25 becomes −2.
                Assert.Equal(Math.Floor(exact), (int)value);
                Assert.Equal(value, Fix64.Floor(value) + Fix64.FractionalPart(value));
            }
        }
        // Rounding up from the top of the range wraps round to MinValue instead of saturating.
        Assert.Equal(Fix64.MinValue, Fix64.Round(Fix64.MaxValue));
        Assert.Equal(Fix64.MinValue, Fix64.Ceiling(Fix64.MaxValue));
    }

    [Fact]
    public void Conversions_truncate_toward_zero_and_those_from_floating_point_saturate()
    {
        // As a float, 0.1 is slightly too large and gives 429496736; as a double or decimal it is
        // 429496729.6 raw steps, cut to 429496729. A long wraps instead of saturating, so 2^32
        // becomes 0.
        Assert.Equal<Fix64>(
            [Raw(429496736), Raw(-429496736), Raw(-429496729), Raw(-429496729), Fix64.MaxValue, Fix64.MinValue, 0, 0],
            [0.1f, -0.1f, (Fix64)(-0.1), -0.1m, 1e20f, (Fix64)double.NegativeInfinity, float.NaN, (Fix64)4294967296L]
        );
        Assert.Equal(-2.5f, Raw(-5L << 31).Float);
        Assert.Throws<OverflowException>(() => (Fix64)3_000_000_000m);
    }

    [Fact]
    public void Text_and_hash_do_not_depend_on_the_device()
    {
        // A culture with an odd separator and minus sign would show up in the text if formatting
        // used it. The finally block restores the thread's culture for later tests.
        var original = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("")
        {
            NumberFormat = { NumberDecimalSeparator = ",", NegativeSign = "~" },
        };
        try
        {
            Assert.Equal("0.0000000002328306436538696289", Raw(1).ToString());
            Assert.Equal("{1, 0.5, -2}", V(1, 0.5, -2).ToString());
            Assert.Equal("{3, -7}", new Mathematics.Algebra.Int2(3, -7).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = original;
        }
        // The hash folds the upper and lower 32 bits together, so 1, whose raw value is 2^32,
        // hashes to 1.
        Assert.Equal((1, -1), (Fix64.One.GetHashCode(), Fix64.MinusOne.GetHashCode()));
        Assert.False(Fix64.One.Equals((object)Fix64.ONE));
    }

    [Fact]
    public void Constants_that_simulations_depend_on_keep_their_raw_values()
    {
        (Fix64 Value, long Raw)[] constants =
        [
            (Fix64.C0p28, 1202590842),
            (Fix64.PiInv, 1367130551),
            (Fix64.PiOver2Inv, 2734261102),
            (Fix64.LutInterval, 562946081331096),
            (F64.GoldenRatio, 9096886714),
            (F64.C1em10, 0),
            (F64.C1m1em12, Fix64.ONE),
            (F64.Cm1em9, -4),
            (F64.Cm0p9999, -4294537799),
            (F64.C1em5, 42949),
            (F64.FourThirds, 5726623061),
            (F64.TwoFifths, 1717986918),
            (F64.OneTwelfth, 357913941),
            (Mathematics.Geometry.Toolbox.BigEpsilon, 42950),
            (Mathematics.Geometry.Toolbox.Epsilon, 429),
        ];
        // Raw values reveal a change of a single step, such as between 42949 and 42950 in this
        // list.
        Assert.All(constants, constant => Assert.Equal(constant.Raw, constant.Value.RawValue));
    }

    private static Fix64 Wrap(BigInteger raw) => Raw(long.CreateTruncating(raw));

    private static Fix64 Saturate(BigInteger raw) => Raw(long.CreateSaturating(raw));

    /// <summary>Every pair of edge values, then random pairs of every magnitude.</summary>
    private static IEnumerable<(long X, long Y)> Pairs()
    {
        var random = new Random(1);
        // The shift by 0 to 63 bits spreads the magnitudes; without it nearly all values would be
        // huge. The fixed seed repeats the same pairs on every run.
        long Next() => random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(64);
        return EdgeValues
            .SelectMany(_ => EdgeValues, (x, y) => (x, y))
            .Concat(Enumerable.Range(0, 50_000).Select(_ => (Next(), Next())));
    }
}
