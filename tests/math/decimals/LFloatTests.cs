/*
 * Pins the arithmetic, conversions and random sequence of LFloat, a number held as a 64-bit count
 * of millionths. Most expected values are exact raw counts, and products and quotients are also
 * compared with a BigInteger model over random inputs. The other test classes that import Raw
 * build their values through it. A change to any rounding, wrapping or generator step shows up
 * here as a different integer.
 */
using System.Globalization;
using System.Numerics;
using CsCheck;
using Kelvane.Mathematics.Conversions;
using Kelvane.Mathematics.Decimals;
using Random = Kelvane.Mathematics.Decimals.Random;

namespace Kelvane.Mathematics.Tests.Decimals;

public class LFloatTests
{
    /// <summary>
    /// The bool constructor takes the value as raw millionths without scaling, so Raw(1_500_000) is
    /// 1.5.
    /// </summary>
    internal static LFloat Raw(long value) => new(true, value);

    [Fact]
    public void Products_and_quotients_wrap_at_64_bits_and_then_truncate()
    {
        // Shifting by 0 to 63 bits spreads the samples over all magnitudes, so small products,
        // wrapped products and zero divisors all come up.
        var any = Gen.Select(Gen.Long, Gen.Int[0, 63], (value, shift) => value >> shift);
        Gen.Select(any, any)
            .Sample(
                (a, b) =>
                {
                    // The product is cut to 64 bits before the division by a million, so a large
                    // product wraps first and is then scaled down.
                    Assert.Equal(Wrap(Wrap((BigInteger)a * b) / (BigInteger)1_000_000), (Raw(a) * Raw(b))._val);
                    // A zero divisor gives zero. The outer Wrap matters when the quotient is 2^63,
                    // which returns to long.MinValue.
                    Assert.Equal(
                        b == 0 ? 0 : Wrap(Wrap((BigInteger)a * 1_000_000) / (BigInteger)b),
                        (Raw(a) / Raw(b))._val
                    );
                },
                iter: 20_000
            );

        // BigInteger masks negatives as two's complement: -1 becomes ulong.MaxValue, which casts
        // back to -1.
        static long Wrap(BigInteger value) => (long)(ulong)(value & ulong.MaxValue);
    }

    [Fact]
    public void Integers_are_whole_numbers_in_sums_and_plain_factors_in_products()
    {
        Assert.Equal(Raw(1_500_000), LFloat.half + 1);
        Assert.Equal(Raw(500_000), 1L - LFloat.half);
        Assert.Equal(Raw(1_500_000), 3 * LFloat.half);
        // The raw value is divided by the plain integer: 500,000 / -3 truncates to -166,666.
        Assert.Equal(Raw(-166_666), LFloat.half / -3);
        Assert.Equal(Raw(2_000_000), 1 / LFloat.half);
        Assert.True(LFloat.half > 0 && 1L > LFloat.half && Raw(1) != 1);
    }

    [Fact]
    public void Division_never_throws()
    {
        Assert.All([LFloat.one / LFloat.zero, LFloat.one / 0, 1 / LFloat.zero], q => Assert.Equal(LFloat.zero, q));
        // A plain long division of MinValue by -1 throws in C#, so this operator has to treat it
        // apart.
        Assert.Equal(LFloat.MinValue, LFloat.MinValue / -1);
        Assert.Equal(LVector2.zero, LVector2.one / 0);
        Assert.Equal(LVector3.zero, LVector3.one / LFloat.zero);
        Assert.Equal(0, LUTSinCos.getIndex(1, 0));
    }

    [Theory]
    [InlineData(-1_500_000, -1, -2, -1, -1)]
    [InlineData(-1_500_001, -1, -2, -1, -2)]
    [InlineData(-2_000_000, -2, -2, -2, -2)]
    [InlineData(-1, 0, -1, 0, 0)]
    [InlineData(500_001, 0, 0, 1, 1)]
    [InlineData(2_500_000, 2, 2, 3, 2)]
    public void Each_rounding_has_its_direction(long raw, int truncated, int floor, int ceiling, int nearest)
    {
        // For -1.500001 truncation and ceiling give -1, while floor and nearest give -2. An exact
        // half goes toward zero, as 2.5 to 2.
        var x = Raw(raw);
        Assert.Equal((truncated, floor, floor, ceiling), (x.ToInt(), x.Floor(), LMath.FloorToInt(x), x.Ceil()));
        Assert.Equal(new LFloat(nearest), LMath.Round(x));
    }

    /// <summary>
    /// Digits past the sixth place are dropped, not rounded, and anything beyond the range of a
    /// long stops at its end. The last two rows are the extremes of decimal itself.
    /// </summary>
    [Theory]
    [InlineData("0.5", 500_000)]
    [InlineData("2.75", 2_750_000)]
    [InlineData("-2.75", -2_750_000)]
    [InlineData("0.0000019", 1)]
    [InlineData("-0.0000019", -1)]
    [InlineData("0.9999999999999999999999999999", 999_999)]
    [InlineData("-1234567.1234567890123456789", -1_234_567_123_456)]
    [InlineData("9223372036854.775807", long.MaxValue)]
    [InlineData("9223372036854.7758079", long.MaxValue)]
    [InlineData("-9223372036854.7758089", long.MinValue)]
    [InlineData("79228162514264337593543950335", long.MaxValue)]
    [InlineData("-79228162514264337593543950335", long.MinValue)]
    public void A_decimal_converts_exactly_to_the_millionth_and_saturates(string value, long raw) =>
        Assert.Equal(Raw(raw), (LFloat)decimal.Parse(value, CultureInfo.InvariantCulture));

    [Fact]
    public void Float_conversions_truncate_and_saturate()
    {
        Assert.Equal(Raw(-1), (LFloat)(-0.0000019));
        Assert.Equal(LFloat.MaxValue, (LFloat)float.PositiveInfinity);
        Assert.Equal(LFloat.zero, (LFloat)double.NaN);
        Assert.Equal(0.9999999974752427, (double)LFloat.one);
        Assert.Equal(1.0, LFloat.one.ToDouble());
        // The XZ conversions map the vector's z to the 2D y and drop the height; the reverse takes
        // the height as its argument.
        Assert.Equal(new LVector2(true, 100_000, -100_000), new Vector3(0.1f, 7, -0.1f).ToLVector2XZ());
        Assert.Equal(new Vector3(1, 3, 2), new LVector2(1, 2).ToVector3XZ(3));
        Assert.Equal(new LVector2Int(-2, 1), new LVector2(true, -1_500_000, 1_500_000).Floor());
        Assert.Equal("(0.5,0.5)", LVector2.half.ToString());
    }

    [Fact]
    public void The_generator_keeps_its_sequence()
    {
        var random = new Random(1);
        Assert.Equal([16838u, 1907990780u, 2766160919u], new[] { random.Next(), random.Next(), random.Next() });
        // Each component is one draw modulo a million: 1907990780 leaves 990780. Likewise Range(5,
        // 15) is 5 + 16838 % 10 = 13, and a bound of 0 returns the draw itself.
        Assert.Equal(new LVector3(true, 16838, 990780, 160919), new Random(1).NextVector3());
        Assert.Equal(13, new Random(1).Range(5, 15));
        Assert.Equal(16838, new Random(1).Next(0));
    }

    [Fact]
    public void An_empty_range_gives_its_minimum_and_steps_unless_it_is_of_ints()
    {
        var random = new Random(1);
        Assert.Equal(5, random.Range(5, 6));
        Assert.Equal(5u, random.Range(5u, 5u));
        Assert.Equal(LFloat.half, random.Range(LFloat.half, LFloat.half));
        // This is the third number of the sequence, so just two of the three calls above advanced
        // the generator.
        Assert.Equal(2766160919u, random.Next());

        var error = Assert.Throws<ArgumentOutOfRangeException>("minValue", () => random.Range(5u, 3u));
        Assert.StartsWith("'5' cannot be greater than 3.", error.Message);
    }
}
