using System.Security.Cryptography;

namespace Kelvane.Mathematics;

/// <summary>A seeded Lehmer generator: the same seed gives the same sequence on every device.</summary>
/// <remarks>
/// Use a seed from 1 to 2^31 − 2. Zero stays zero, and a negative seed gives negative draws. Every draw takes exactly
/// one step.
/// </remarks>
public class FixRandom
{
    /// <summary>The modulus.</summary>
    public const long M = int.MaxValue;

    /// <summary>The multiplier.</summary>
    public const long A = 48271;

    /// <summary>The increment.</summary>
    public const long B = 0;

    public FixRandom(int seed) => Seed = seed;

    /// <summary>Starts from an unpredictable seed, so not for lockstep use.</summary>
    public FixRandom()
        : this(RandomNumberGenerator.GetInt32(1, (int)M)) { }

    /// <summary>The whole state: saving and restoring it saves and restores the generator.</summary>
    public int Seed { get; set; }

    /// <summary>A fraction in [0, 1).</summary>
    public Fix64 One() => (Fix64)Next() / (Fix64)M;

    /// <summary>A whole number in [0, maxValue).</summary>
    public int Range(int maxValue) => (int)(One() * maxValue);

    /// <summary>A whole number in [minValue, maxValue).</summary>
    public int Range(int minValue, int maxValue) => minValue + Range(maxValue - minValue);

    /// <summary>A number in [0, maxValue).</summary>
    public Fix64 Range(Fix64 maxValue) => One() * maxValue;

    /// <summary>A number in [minValue, maxValue).</summary>
    public Fix64 Range(Fix64 minValue, Fix64 maxValue) => minValue + Range(maxValue - minValue);

    /// <summary>Steps this generator and returns a copy of it; both then give the same sequence.</summary>
    public FixRandom CreateRandom() => new(Next());

    private int Next() => Seed = (int)(Seed * A % M);
}
