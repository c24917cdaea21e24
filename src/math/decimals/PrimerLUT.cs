namespace Kelvane.Mathematics.Decimals;

/// <summary>The primes below 10,000, from which hash functions draw their multipliers.</summary>
public class PrimerLUT
{
    public static readonly int[] primers = Sieve(10_000);

    /// <summary>Any index is valid: it wraps around the table in both directions.</summary>
    public static int GetPrimer(int idx)
    {
        var index = idx % primers.Length;
        return primers[index < 0 ? index + primers.Length : index];
    }

    public static int GetPrimer(long idx) => GetPrimer((int)idx);

    private static int[] Sieve(int limit)
    {
        var primes = new List<int>();
        var composite = new bool[limit];
        for (var n = 2; n < limit; n++)
        {
            if (composite[n])
                continue;
            primes.Add(n);
            for (var multiple = n * n; multiple < limit; multiple += n)
                composite[multiple] = true;
        }
        return [.. primes];
    }
}
