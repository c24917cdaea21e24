using System.IO.Compression;

namespace Kelvane.Resources.Packages;

/// <summary>An open resource that assets can be read from.</summary>
internal interface IOpenResource : IDisposable
{
    /// <summary>The asset's bytes, or null when it is not here. May be called on any thread.</summary>
    byte[]? Read(string assetName);
}

/// <summary>A ZIP archive of stored entries, each named by its asset name. It is never extracted to the disk.</summary>
internal sealed class AssetPackage : IOpenResource
{
    private readonly Lock _lock = new();
    private readonly ZipArchive _archive;
    private readonly long _length;

    /// <summary>Takes the stream over, and closes it if it is no archive.</summary>
    public AssetPackage(Stream stream)
    {
        try
        {
            _length = stream.Length;
            _archive = new ZipArchive(stream, ZipArchiveMode.Read);
            _ = _archive.Entries;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public byte[]? Read(string assetName)
    {
        lock (_lock)
        {
            if (_archive.GetEntry(assetName) is not { } entry)
                return null;
            // A stored entry cannot be longer than its archive, which bounds what a hostile one can allocate.
            if (entry.Length != entry.CompressedLength || entry.Length > _length)
                throw new InvalidDataException($"Entry '{assetName}' is not stored uncompressed.");
            var bytes = new byte[entry.Length];
            using var stream = entry.Open();
            stream.ReadExactly(bytes);
            return bytes;
        }
    }

    public void Dispose()
    {
        lock (_lock)
            _archive.Dispose();
    }
}

/// <summary>One loose file standing in for a package, in the editor resource mode.</summary>
internal sealed class LooseAsset(string path) : IOpenResource
{
    public byte[] Read(string assetName) => File.ReadAllBytes(path);

    public void Dispose() { }
}
