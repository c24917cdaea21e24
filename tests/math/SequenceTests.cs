/*
 * Pins the random generator and the index permutation to exact outputs, so that the same seed or
 * permutation number gives the same order everywhere.
 */
namespace Kelvane.Mathematics.Tests;

public class SequenceTests
{
    [Fact]
    public void A_seed_fixes_the_sequence_and_every_draw_takes_one_step()
    {
        var random = new FixRandom(1);
        Assert.Equal([0, 0, 6, 8, 9], Enumerable.Range(0, 5).Select(_ => random.Range(10)));
        // Five steps, each multiplying by 48271 modulo 2147483647, take seed 1 to this value.
        Assert.Equal(2078669041, random.Seed);

        // The twin starts at the state its parent has just reached, so equal draws keep both in
        // step.
        var twin = random.CreateRandom();
        Assert.Equal(twin.Range(10) - 3, random.Range(-3, 7));
        Assert.Equal(twin.One() * 4 + 1, random.Range(Fix64.One, (Fix64)5));
        Assert.Equal(twin.Seed, random.Seed);
    }

    /// <summary>
    /// Zero and 2147483647 are both zero in the modulus, so their sequences stay at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, -48271)]
    [InlineData(int.MaxValue, 0)]
    public void Seeds_outside_the_cycle_are_not_corrected(int seed, int next) =>
        Assert.Equal(next, new FixRandom(seed).CreateRandom().Seed);

    /// <summary>
    /// Both orders advance by 7 modulo 10; the second begins one place further on.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 7, 4, 1, 8, 5, 2, 9, 6, 3 })]
    [InlineData(1, new[] { 7, 4, 1, 8, 5, 2, 9, 6, 3, 0 })]
    public void A_permutation_number_fixes_the_order(long permutation, int[] expected)
    {
        var mapper = new PermutationMapper { PermutationIndex = permutation };
        Assert.Equal(expected, Enumerable.Range(0, 10).Select(i => mapper.GetMappedIndex(i, 10)));
    }

    [Fact]
    public void A_mapped_index_stays_in_the_set_when_the_sum_wraps()
    {
        // An index of −1 reads back without its sign bit, as long.MaxValue, which makes the
        // mapper's sum overflow.
        var mapper = new PermutationMapper { PermutationIndex = -1 };
        Assert.Equal(long.MaxValue, mapper.PermutationIndex);
        Assert.Equal(8, mapper.GetMappedIndex(1, 10));
        Assert.Equal(
            Enumerable.Range(0, 10),
            Enumerable.Range(0, 10).Select(i => mapper.GetMappedIndex(i, 10)).Order()
        );
        // A set size of −1 maps to index 0.
        Assert.Equal(0, mapper.GetMappedIndex(1, -1));
    }

    [Fact]
    public void The_multipliers_are_distinct_primes()
    {
        var primes = PermutationMapper.Primes.ToArray();
        Assert.Equal(503, primes.Distinct().Count());
        Assert.Equal(337365206915, primes.Sum());
        // Divisors up to 31623 prove primality for values below about 10^9. A prime no larger than
        // 31623 would fail too, since it divides itself.
        Assert.All(primes, prime => Assert.DoesNotContain(Enumerable.Range(2, 31622), divisor => prime % divisor == 0));
    }
}
