using System.IO.Compression;

namespace Kelvane.Lockstep.Serialization;

/// <summary>Raw DEFLATE (RFC 1951), with no header, trailer or length.</summary>
public static class Compressor
{
    public static byte[] Compress(byte[] data) => Deflate(data);

    public static byte[] Compress(Serializer serializer) => Deflate(serializer.Data.AsSpan(0, serializer.Length));

    /// <summary>Inflates one whole stream.</summary>
    /// <remarks>The output has no limit and can be a thousand times the input: pass only data you trust.</remarks>
    /// <exception cref="InvalidDataException">The stream is malformed or cut short.</exception>
    public static byte[] Decompress(byte[] data)
    {
        using var inflater = new DeflateStream(new CompleteSource(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        // Not CopyTo, which drains the source to its end even after the final block.
        Span<byte> piece = stackalloc byte[4096];
        while (inflater.Read(piece) is > 0 and var size)
            output.Write(piece[..size]);
        return output.ToArray();
    }

    private static byte[] Deflate(ReadOnlySpan<byte> data)
    {
        // The encoder writes nothing for no input, which is not a stream. This is one empty final block.
        if (data.IsEmpty)
            return [0x03, 0x00];
        using var output = new MemoryStream();
        using (var deflater = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflater.Write(data);
        return output.ToArray();
    }

    /// <summary>
    /// The inflater takes the end of its source for success, but only asks past it when data is missing.
    /// </summary>
    private sealed class CompleteSource(byte[] data) : MemoryStream(data, writable: false)
    {
        public override int Read(byte[] buffer, int offset, int count) =>
            Position < Length
                ? base.Read(buffer, offset, count)
                : throw new InvalidDataException("The compressed data is cut short.");
    }
}
