/*
 * Derives both forms once, in the constructor: the checksum of the plain bytes feeds the cipher,
 * whose output is stored and optionally gzipped.
 */
using System.IO.Compression;
using System.IO.Hashing;
using Kelvane.Resources.Storage;

namespace Kelvane.Backend.Content;

/// <summary>A resource in its two derived forms: stored (enciphered) and served (then gzipped, if it asks).</summary>
public sealed class BuiltResource
{
    public BuiltResource(ContentResource source)
    {
        // The cipher works in place, hence the copy. Without compression, Served and Stored are
        // one array, and ZipHashCode is still the checksum of the plain bytes, not of those
        // served.
        Source = source;
        HashCode = Crc(source.Bytes);
        Stored = [.. source.Bytes];
        ResourceCipher.Apply(Stored, 0, source.LoadType, HashCode);
        Served = source.Compress ? Gzip(Stored) : Stored;
        ZipHashCode = source.Compress ? Crc(Served) : HashCode;
    }

    public ContentResource Source { get; }
    public int HashCode { get; }
    public int ZipHashCode { get; }
    public byte[] Stored { get; }
    public byte[] Served { get; }
    public string RemoteFileName => ResourcePaths.RemoteFileName(Source.ResourceName, HashCode);

    public static int Crc(ReadOnlySpan<byte> bytes) => (int)Crc32.HashToUInt32(bytes);

    public static byte[] Gzip(ReadOnlySpan<byte> bytes)
    {
        var zipped = new MemoryStream();
        using (var gzip = new GZipStream(zipped, CompressionLevel.Optimal))
            gzip.Write(bytes);
        // Disposing the GZipStream writes the end of the data, so reading any earlier would give a
        // truncated array.
        return zipped.ToArray();
    }
}
