/*
 * Checks the table-driven trigonometry, integer roots, rounding and power-of-two helpers of LMath.
 * Hashes fix the table contents, random samples bound the error against System.Math, and worked
 * rows pin exact results at the edges. Angles and results are raw millionths, built with the Raw
 * helper imported from LFloatTests. Changing a table or a truncation step therefore breaks exact
 * values even where the accuracy stays good.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using CsCheck;
using Kelvane.Mathematics.Decimals;
using static Kelvane.Mathematics.Tests.Decimals.LFloatTests;

namespace Kelvane.Mathematics.Tests.Decimals;

public class LMathTests
{
    [Fact]
    public void The_tables_are_the_ones_every_peer_has()
    {
        (int[] Table, string Hash)[] tables =
        [
            (LUTSin.table, "9f1d249082d8f9b6"),
            (LUTCos.table, "00f9c2df07a845e2"),
            (LUTAsin.table, "2041de1f643806ea"),
            (LUTAcos.table, "9bc92baa4a010eb8"),
            (LUTAtan2._arySize, "e39cdc8d910cdc03"),
            (LUTAtan2._tblTbl, "3a680860766668e5"),
            (LUTSinCos.sin_table, "9fc23ee19000d41b"),
            (LUTSinCos.cos_table, "433a51ace913b708"),
        ];
        // Each prefix is the first 8 bytes of a SHA-256 over the table's ints as they lie in
        // memory, so one altered entry fails, and the digests hold for little-endian layout.
        Assert.All(
            tables,
            t =>
                Assert.StartsWith(
                    t.Hash,
                    Convert.ToHexStringLower(SHA256.HashData(MemoryMarshal.AsBytes(t.Table.AsSpan())))
                )
        );
        // There are 1229 primes below 10,000, the last being 9973, so index 1229 wraps to the
        // first and -1 to the last.
        Assert.Equal((2, 9973), (PrimerLUT.GetPrimer(1229), PrimerLUT.GetPrimer(-1)));
    }

    [Fact]
    public void Trigonometry_is_within_a_table_step_of_the_true_value()
    {
        // Plus and minus 20 radians is over three turns each way, which exercises the reduction of
        // angles outside one turn.
        var range = Gen.Long[-20_000_000, 20_000_000];
        Gen.Select(range, range)
            .Sample(
                (a, b) =>
                {
                    // One table entry spans about 0.00087 radians, and sine changes no faster than
                    // its angle, so 0.0009 allows one entry of error.
                    Assert.Equal(Math.Sin(a / 1e6), LMath.Sin(Raw(a))._val / 1e6, 0.0009);
                    Assert.Equal(Math.Cos(a / 1e6), LMath.Cos(Raw(a))._val / 1e6, 0.0009);
                    Assert.Equal(Math.Atan2(a, b), LMath.Atan2(a, b)._val / 1e6, 0.0011);
                },
                iter: 10_000
            );
    }

    [Fact]
    public void Tables_are_read_without_interpolation_and_clamp_at_their_ends()
    {
        // Half pi reads an entry just below the peak and gives 999,999 rather than one, while the
        // negative angle does reach -1.
        Assert.Equal(Raw(999_999), LMath.Sin(LMath.PIHalf));
        Assert.Equal(LFloat.negOne, LMath.Sin(-LMath.PIHalf));
        // The turn is truncated to millionths before it is scaled to the table: raw 873 still reads entry 0.
        Assert.Equal((LFloat.zero, Raw(872)), (LMath.Sin(Raw(873)), LMath.Sin(Raw(874))));
        Assert.Equal(Raw(3_141_592), LMath.Acos(LFloat.negOne));
        // Arguments outside -1 to 1 are clamped: 2 is read as 1, whose arccosine is 0.
        Assert.Equal(LFloat.zero, LMath.Acos(new LFloat(2_000_000)));
        Assert.Equal(-LMath.PIHalf, LMath.Asin(LFloat.MinValue));
    }

    /// <summary>
    /// The arguments are y, then x, and just their ratio counts: 10 to 3 gives the same angle at a
    /// scale of 10^12. A ratio as small as 1 to 1000 reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 3141593)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, -1, -2356194)]
    [InlineData(10, 3, 1279320)]
    [InlineData(10_000_000_000_000, 3_000_000_000_000, 1279320)]
    [InlineData(3, 4, 643514)]
    [InlineData(-45, -2, -1615211)]
    [InlineData(500, 1, 1568796)]
    [InlineData(1, 1000, 0)]
    [InlineData(long.MinValue, 1, -1570796)]
    public void Atan2_gives_the_worked_values(long y, long x, long angle) => Assert.Equal(angle, LMath._Atan2(y, x));

    /// <summary>
    /// Ties go toward zero and not to even: 1.5 gives 1, where Math.Round would give 2.
    /// </summary>
    [Theory]
    [InlineData(500_000, 0)]
    [InlineData(1_500_000, 1)]
    [InlineData(2_500_000, 2)]
    [InlineData(500_001, 1)]
    [InlineData(-500_000, 0)]
    [InlineData(-1_500_000, -1)]
    [InlineData(-1_500_001, -2)]
    public void Rounding_sends_halves_toward_zero(long raw, int whole) =>
        Assert.Equal(new LFloat(whole), LMath.Round(Raw(raw)));

    [Fact]
    public void Roots_round_down_on_both_sides_of_every_square()
    {
        // Starting at 1 keeps the square minus one from underflowing, and the largest root's
        // square still fits in a ulong.
        Gen.UInt[1, uint.MaxValue]
            .Sample(
                root => LMath.Sqrt64((ulong)root * root) == root && LMath.Sqrt64((ulong)root * root - 1) == root - 1,
                iter: 20_000
            );
        Assert.Equal(uint.MaxValue, LMath.Sqrt64(ulong.MaxValue));
        Assert.Equal(3_037_000_499, LMath.Sqrt(long.MaxValue));
        // The root of 2,000,000 * 1,000,000 is 1,414,213, which is already in millionths.
        Assert.Equal(Raw(1_414_213), LMath.Sqrt(new LFloat(2)));
        Assert.Equal(LFloat.zero, LMath.Sqrt(LFloat.negOne));
    }

    [Fact]
    public void Limits_signs_and_powers_of_two_hold_at_their_edges()
    {
        // As LFloats, 4000 times 4000 needs raw 1.6 * 10^19, more than a long holds, so a test by
        // the product's sign would fail here.
        Assert.True(LMath.SameSign(4000, 4000));
        Assert.False(LMath.SameSign(0, 0));
        Assert.Equal(
            (1u, 8u, 0, 8),
            (LMath.RoundPowOfTwo(0u), LMath.RoundPowOfTwo(5u), LMath.CeilPowerOfTwo(0), LMath.CeilPowerOfTwo(5))
        );
        // The next power of two would be 2^32, which a uint cannot hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => LMath.RoundPowOfTwo((1u << 31) + 1));
        Assert.Equal((0, -2, 7), (LMath.Min(Array.Empty<int>()), LMath.Min([3, -2, 7]), LMath.Max([3, -2, 7])));
        // With the bounds reversed, a value below the lower bound still gives that bound.
        Assert.Equal(5, LMath.Clamp(0, 5, 3));
    }
}
