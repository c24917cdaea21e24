/*
 * Holds the assets, resources, file systems and groups of a release, linked by array positions
 * instead of references. Null arrays read as empty, also in a default value. ToUpdatable gives the
 * same content in the shape of an updatable list, for code that works on that type.
 */
namespace Kelvane.Resources.Lists;

/// <summary>Everything that ships with an application that never updates.</summary>
public readonly struct PackageVersionList(
    string? applicableGameVersion,
    int internalResourceVersion,
    VersionList.Asset[]? assets,
    PackageVersionList.Resource[]? resources,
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

    /// <summary>The same content as if it were served uncompressed.</summary>
    internal UpdatableVersionList ToUpdatable()
    {
        // The zip pair repeats the plain length and hash. ConvertAll keeps the order, so the
        // positions in file systems and groups remain valid.
        var served = Array.ConvertAll(
            Resources,
            r => new UpdatableVersionList.Resource(
                r.Name,
                r.Variant,
                r.Extension,
                r.LoadType,
                r.Length,
                r.HashCode,
                r.Length,
                r.HashCode,
                r.AssetIndexes
            )
        );
        // The other arrays are handed over without copying, so a change to an element shows in
        // both lists.
        return new(ApplicableGameVersion, InternalResourceVersion, Assets, served, FileSystems, ResourceGroups);
    }

    /// <summary>A resource, and its assets as positions in the list.</summary>
    public sealed record Resource(
        string? Name,
        string? Variant,
        string? Extension,
        byte LoadType,
        int Length,
        int HashCode,
        int[]? AssetIndexes
    ) : VersionList.Resource(Name, Variant, Extension, LoadType, Length, HashCode)
    {
        /// <summary>
        /// Replaces a null argument with an empty array; with no init accessor, a with expression
        /// cannot set it.
        /// </summary>
        public int[] AssetIndexes { get; } = AssetIndexes ?? [];
    }
}
