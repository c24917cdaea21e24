using System.Buffers.Binary;

namespace Kelvane.Mathematics.Decimals;

/// <summary>Raw sin(2π·i / 7200), truncated.</summary>
public static class LUTSin
{
    public const int COUNT = 7200;
    public const int HALF_COUNT = COUNT / 2;
    public static readonly int[] table = LookupTables.Load("sin");
}

/// <summary>Raw cos(2π·i / 7200), truncated.</summary>
public static class LUTCos
{
    public const int COUNT = 7200;
    public const int HALF_COUNT = COUNT / 2;
    public static readonly int[] table = LookupTables.Load("cos");
}

/// <summary>Raw asin(i / 2000 − 1), truncated.</summary>
public static class LUTAsin
{
    public const int COUNT = 4000;
    public const int HALF_COUNT = COUNT / 2;
    public static readonly int[] table = LookupTables.Load("asin");
}

/// <summary>Raw acos(i / 2000 − 1), truncated.</summary>
public static class LUTAcos
{
    public const int COUNT = 4000;
    public const int HALF_COUNT = COUNT / 2;
    public static readonly int[] table = LookupTables.Load("acos");
}

/// <summary>Raw arc tangents of ratios from one up. Segment k covers [k, k + 1) in thousandths of a degree.</summary>
public static class LUTAtan2
{
    public const int MaxQueryIdx = 1000;
    public static readonly int[] _arySize = LookupTables.Load("atan-sizes");
    public static readonly int[] _startIdx = StartsOf(_arySize);
    public static readonly int[] _tblTbl = LookupTables.Load("atan");

    private static int[] StartsOf(int[] sizes)
    {
        var starts = new int[sizes.Length];
        for (var i = 1; i < starts.Length; i++)
            starts[i] = starts[i - 1] + sizes[i - 1];
        return starts;
    }
}

/// <summary>Sine and cosine of 2π·i / 4096 in ten-thousandths, rounded to nearest.</summary>
public static class LUTSinCos
{
    public const int BITS = 12;
    public const int COUNT = 1 << BITS;
    public const int MASK = COUNT - 1;
    public const int FACTOR = 10000;
    public const int NOM_MUL = FACTOR * COUNT;
    public static readonly int[] sin_table = LookupTables.Load("coarse-sin");
    public static readonly int[] cos_table = LookupTables.Load("coarse-cos");

    private const long TwoPiTimesFactor = 62832;

    /// <summary>The entry for the angle of <paramref name="nom"/> / <paramref name="den"/> radians.</summary>
    public static int getIndex(long nom, long den) =>
        (int)(LFloat.DivideRaw(nom * NOM_MUL, den * TwoPiTimesFactor) & MASK);

    public static int getIndex(LFloat val) => getIndex(val._val, LFloat.Precision);
}

/// <summary>Reads the embedded tables, little-endian 32-bit integers written by scripts/decimal-tables.cs.</summary>
internal static class LookupTables
{
    public static int[] Load(string name)
    {
        using var stream = typeof(LookupTables).Assembly.GetManifestResourceStream($"decimals/{name}.bin")!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var table = new int[bytes.Length / sizeof(int)];
        for (var i = 0; i < table.Length; i++)
            table[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i * sizeof(int)));
        return table;
    }
}
