/*
 * Holds the stored resources and the file systems that refer to them by position, so reordering
 * one array without the other breaks the references.
 */
namespace Kelvane.Resources.Lists;

/// <summary>The resources that lie in the read-only or the read-write area.</summary>
public readonly struct LocalVersionList(LocalVersionList.Resource[]? resources, VersionList.FileSystem[]? fileSystems)
    : IVersionList
{
    /// <summary>
    /// Initializers run only with the constructor, so a default value stays false, though its
    /// arrays still read as empty.
    /// </summary>
    public bool IsValid { get; } = true;
    public Resource[] Resources => resources ?? [];
    public VersionList.FileSystem[] FileSystems => fileSystems ?? [];

    IEnumerable<VersionList.Resource> IVersionList.AllResources => Resources;
    IEnumerable<VersionList.FileSystem> IVersionList.AllFileSystems => FileSystems;

    /// <summary>A stored resource.</summary>
    public sealed record Resource(
        string? Name,
        string? Variant,
        string? Extension,
        byte LoadType,
        int Length,
        int HashCode
    ) : VersionList.Resource(Name, Variant, Extension, LoadType, Length, HashCode);
}
