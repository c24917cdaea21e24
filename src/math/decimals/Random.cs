namespace Kelvane.Mathematics.Decimals;

/// <summary>A seeded linear congruential generator. Its whole state is the seed, so a copy replays its draws.</summary>
/// <remarks>Every draw reduces one 32-bit output by a remainder; the small bias is part of the sequence.</remarks>
public struct Random(uint seed)
{
    public ulong randSeed = seed;

    /// <summary>Draws a number in [0, 1).</summary>
    public LFloat value => new(true, Next() % LFloat.Precision);

    public uint Next()
    {
        randSeed = randSeed * 1103515245 + 36153;
        return (uint)(randSeed >> 16);
    }

    /// <summary>Draws a number below <paramref name="max"/>, or any number when that is zero.</summary>
    public uint Next(uint max) => max == 0 ? Next() : Next() % max;

    /// <inheritdoc cref="Next(uint)"/>
    public int Next(int max) => (int)(max == 0 ? Next() : Next() % (long)max);

    public LVector2 NextVector2() => new(value, value);

    public LVector3 NextVector3() => new(value, value, value);

    /// <summary>
    /// Draws from [min, max). A range of one value or none gives <paramref name="min"/> without a step.
    /// </summary>
    public int Range(int min, int max) => max - 1 <= min ? min : min + Next(max - min);

    /// <summary>Draws from [min, max). Equal bounds take a step and give <paramref name="min"/>.</summary>
    public uint Range(uint min, uint max)
    {
        if (min > max)
            throw Reversed(min, max);
        var offset = Next(max - min);
        return min == max ? min : min + offset;
    }

    /// <summary>Draws from [min, max). The raw span is cut to 32 bits, so it must be below 4294.967296.</summary>
    public LFloat Range(LFloat min, LFloat max)
    {
        if (min > max)
            throw Reversed(min, max);
        var offset = Next((uint)(max._val - min._val));
        return min == max ? min : new LFloat(true, min._val + offset);
    }

    private static ArgumentOutOfRangeException Reversed<T>(T min, T max) =>
        new("minValue", $"'{min}' cannot be greater than {max}.");
}
