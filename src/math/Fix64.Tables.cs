using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Kelvane.Mathematics;

// The tables are embedded from the tables folder as little-endian 64-bit raw values, so that no device's own sine or
// tangent can change a result. Each loads on first use, apart from the constants that plain arithmetic needs.
public partial struct Fix64
{
    internal const string SinLutFile = "Fix64SinLut.bin";
    internal const string TanLutFile = "Fix64TanLut.bin";

    /// <summary>Raw sines of <see cref="LUT_SIZE"/> evenly spaced angles from 0 to π/2.</summary>
    public static ReadOnlySpan<long> SinLut => SineTable.Entries;

    /// <summary>Raw tangents of <see cref="LUT_SIZE"/> evenly spaced angles from 0 to π/2.</summary>
    public static ReadOnlySpan<long> TanLut => TangentTable.Entries;

    /// <summary>Writes the sine table's file. For developers only.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Runs offline; its output ships as data.")]
    internal static void GenerateSinLut(string directory = ".") =>
        WriteLut(Path.Combine(directory, SinLutFile), angle => (Fix64)Math.Sin(angle));

    /// <summary>Writes the tangent table's file. For developers only.</summary>
    /// <remarks>The last angle comes out just past π/2, where the tangent is negative.</remarks>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Runs offline; its output ships as data.")]
    internal static void GenerateTanLut(string directory = ".") =>
        WriteLut(
            Path.Combine(directory, TanLutFile),
            angle => Math.Tan(angle) is var tangent and >= 0 ? (Fix64)tangent : MaxValue
        );

    private static void WriteLut(string path, Func<double, Fix64> function)
    {
        using var writer = new BinaryWriter(File.Create(path));
        for (var i = 0; i < LUT_SIZE; i++)
            writer.Write(function(i * Math.PI * 0.5 / LastLutIndex).RawValue);
    }

    private static long[] ReadLut(string name)
    {
        var entries = new long[LUT_SIZE];
        using var stream = typeof(Fix64).Assembly.GetManifestResourceStream(name)!;
        stream.ReadExactly(MemoryMarshal.AsBytes(entries.AsSpan()));
        if (!BitConverter.IsLittleEndian)
            BinaryPrimitives.ReverseEndianness(entries, entries);
        return entries;
    }

    private static class SineTable
    {
        public static readonly long[] Entries = ReadLut(SinLutFile);
    }

    private static class TangentTable
    {
        public static readonly long[] Entries = ReadLut(TanLutFile);
    }
}
