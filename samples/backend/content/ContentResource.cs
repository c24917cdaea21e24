using System.IO.Compression;
using System.Text;
using Kelvane.Resources;

namespace Kelvane.Backend.Content;

/// <summary>One named item of content, and the assets that must be loaded before it.</summary>
public sealed record ContentAsset(string Name, byte[] Bytes, params string[] Dependencies)
{
    public ContentAsset(string name, string text, params string[] dependencies)
        : this(name, Encoding.UTF8.GetBytes(text), dependencies) { }
}

/// <summary>
/// One resource file to build. Make it with <see cref="Binary"/> or <see cref="Package"/>, then use <c>with</c>.
/// </summary>
/// <param name="Name">A relative path without extension.</param>
/// <param name="LoadType">Decides whether the file is enciphered.</param>
/// <param name="Bytes">The plain content of the file.</param>
/// <param name="Assets">What the lists say it holds.</param>
public sealed record ContentResource(string Name, LoadType LoadType, byte[] Bytes, IReadOnlyList<ContentAsset> Assets)
{
    public string? Variant { get; init; }
    public string Extension { get; init; } = ResourceName.DefaultExtension;

    /// <summary>The container that clients keep it in, or null for a loose file.</summary>
    public string? FileSystem { get; init; }

    public IReadOnlyList<string> Groups { get; init; } = [];

    /// <summary>Whether it is served gzipped.</summary>
    public bool Compress { get; init; } = true;

    public ResourceName ResourceName => new(Name, Variant, Extension);

    public static ContentResource Binary(string name, string assetName, byte[] bytes) =>
        new(name, LoadType.LoadFromBinary, bytes, [new ContentAsset(assetName, bytes)]);

    /// <summary>The same assets give the same bytes, so clients do not fetch an unchanged package again.</summary>
    public static ContentResource Package(string name, params ContentAsset[] assets)
    {
        var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (var asset in assets)
            {
                var entry = archive.CreateEntry(asset.Name, CompressionLevel.NoCompression);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var stream = entry.Open();
                stream.Write(asset.Bytes);
            }
        }
        return new(name, LoadType.LoadFromFile, bytes.ToArray(), assets);
    }
}
