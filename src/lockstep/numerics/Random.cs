using Generator = Kelvane.Mathematics.Decimals.Random;

namespace Kelvane.Lockstep.Numerics;

/// <summary>A seeded generator of whole numbers that is shared by reference. Upper bounds are exclusive.</summary>
/// <remarks>For one seed it draws what the value type <see cref="Generator"/> draws.</remarks>
public class Random(uint seed)
{
    private Generator _generator = new(seed);

    public Random()
        : this(1) { }

    /// <summary>The whole state.</summary>
    public ulong randSeed
    {
        get => _generator.randSeed;
        set => _generator.randSeed = value;
    }

    public uint Next() => _generator.Next();

    public uint Next(uint max) => _generator.Next(max);

    public int Next(int max) => _generator.Next(max);

    public uint Range(uint min, uint max) => _generator.Range(min, max);

    /// <summary>A range of fewer than two values gives <paramref name="min"/> and draws nothing.</summary>
    public int Range(int min, int max) => _generator.Range(min, max);
}
