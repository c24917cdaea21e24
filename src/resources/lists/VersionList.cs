using Kelvane.Framework;

namespace Kelvane.Resources.Lists;

/// <summary>The entries that several kinds of version list share.</summary>
public static class VersionList
{
    internal static string NotEmpty(string? name) => NotNull(name is "" ? null : name);

    internal static string NotNull(string? name) => name ?? throw new FrameworkException("Name is invalid.");

    /// <summary>An asset, with its dependencies as positions in the list's assets.</summary>
    public readonly struct Asset(string? name, int[]? dependencyAssetIndexes)
    {
        public string Name { get; } = NotEmpty(name);
        public int[] DependencyAssetIndexes { get; } = dependencyAssetIndexes ?? [];
    }

    /// <summary>A container, with its members as positions in the list's resources.</summary>
    public readonly struct FileSystem(string? name, int[]? resourceIndexes)
    {
        public string Name { get; } = NotNull(name);
        public int[] ResourceIndexes { get; } = resourceIndexes ?? [];
    }

    /// <summary>A group, with its members as positions in the list's resources.</summary>
    public readonly struct ResourceGroup(string? name, int[]? resourceIndexes)
    {
        public string Name { get; } = NotNull(name);
        public int[] ResourceIndexes { get; } = resourceIndexes ?? [];
    }

    /// <summary>What every kind of list says of a resource.</summary>
    public abstract record Resource(
        string? Name,
        string? Variant,
        string? Extension,
        byte LoadType,
        int Length,
        int HashCode
    )
    {
        public string Name { get; } = NotEmpty(Name);

        /// <summary>The three names as one; an entry of version 0, which has no extension, gets "dat".</summary>
        public ResourceName ResourceName => ResourceName.Listed(Name, Variant, Extension);
    }
}

/// <summary>What a serializer needs of any kind of list to check the names in it.</summary>
public interface IVersionList
{
    /// <summary>False for a default value, true for a list that was constructed or read.</summary>
    bool IsValid { get; }

    IEnumerable<VersionList.Resource> AllResources { get; }
    IEnumerable<VersionList.FileSystem> AllFileSystems { get; }
}
