/*
 * Holds one release as arrays that refer to each other by position: assets to their dependencies,
 * resources to assets, and file systems and groups to resources. Each resource has a second length
 * and hash for its served file beside its own.
 */
namespace Kelvane.Resources.Lists;

/// <summary>Everything that a content server offers in one release.</summary>
public readonly struct UpdatableVersionList(
    string? applicableGameVersion,
    int internalResourceVersion,
    VersionList.Asset[]? assets,
    UpdatableVersionList.Resource[]? resources,
    VersionList.FileSystem[]? fileSystems,
    VersionList.ResourceGroup[]? resourceGroups
) : IVersionList
{
    public bool IsValid { get; } = true;
    public string? ApplicableGameVersion => applicableGameVersion;
    public int InternalResourceVersion => internalResourceVersion;
    public VersionList.Asset[] Assets => assets ?? [];
    public Resource[] Resources => resources ?? [];
    public VersionList.FileSystem[] FileSystems => fileSystems ?? [];
    public VersionList.ResourceGroup[] ResourceGroups => resourceGroups ?? [];

    IEnumerable<VersionList.Resource> IVersionList.AllResources => Resources;
    IEnumerable<VersionList.FileSystem> IVersionList.AllFileSystems => FileSystems;

    /// <summary>A resource, the file that is served for it, and its assets as positions in the list.</summary>
    public sealed record Resource(
        string? Name,
        string? Variant,
        string? Extension,
        byte LoadType,
        int Length,
        int HashCode,
        int ZipLength,
        int ZipHashCode,
        int[]? AssetIndexes
    ) : VersionList.Resource(Name, Variant, Extension, LoadType, Length, HashCode)
    {
        /// <summary>
        /// The init accessor lets the list readers fill in the indexes through a with expression
        /// after the other fields are read. Null becomes empty only in the constructor; a with
        /// expression stores its value unchanged.
        /// </summary>
        public int[] AssetIndexes { get; init; } = AssetIndexes ?? [];
    }
}
