namespace Kelvane.Resources.Lists;

/// <summary>The head of a resource pack: where its data lies, and the resources in it.</summary>
public readonly struct ResourcePackVersionList(
    int offset,
    long length,
    int hashCode,
    ResourcePackVersionList.Resource[]? resources
) : IVersionList
{
    public bool IsValid { get; } = true;

    /// <summary>Where the packed data starts in the file.</summary>
    public int Offset => offset;

    public long Length => length;

    /// <summary>The CRC-32 of the packed data.</summary>
    public int HashCode => hashCode;

    public Resource[] Resources => resources ?? [];

    IEnumerable<VersionList.Resource> IVersionList.AllResources => Resources;
    IEnumerable<VersionList.FileSystem> IVersionList.AllFileSystems => [];

    /// <summary>A packed resource. Its offset counts from the start of the packed data.</summary>
    public sealed record Resource(
        string? Name,
        string? Variant,
        string? Extension,
        byte LoadType,
        long Offset,
        int Length,
        int HashCode,
        int ZipLength,
        int ZipHashCode
    ) : VersionList.Resource(Name, Variant, Extension, LoadType, Length, HashCode);
}
