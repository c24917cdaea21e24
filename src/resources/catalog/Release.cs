using Kelvane.Resources.Lists;

namespace Kelvane.Resources.Catalog;

/// <summary>A resource as a release describes it. <paramref name="Name"/> carries no game prefix.</summary>
internal sealed record ReleasedResource(
    ResourceName Name,
    string? FileSystemName,
    LoadType LoadType,
    int Length,
    int HashCode,
    int ZipLength,
    int ZipHashCode
)
{
    public bool UseFileSystem => !string.IsNullOrEmpty(FileSystemName);
    public bool IsCompressed => ZipLength != Length || ZipHashCode != HashCode;
}

/// <summary>
/// A package or updatable list under one variant, with every index resolved. Whatever is wrong with the list is raised
/// while this is built, before the module's tables are touched.
/// </summary>
internal sealed class Release
{
    /// <param name="list">The list as it was read.</param>
    /// <param name="variant">Resources of any other variant are left out.</param>
    /// <param name="game">The prefix that names get in the module's tables: "" unless a game is being merged.</param>
    /// <param name="firstAssetWins">Whether a repeated asset name is ignored; otherwise it is an error.</param>
    public Release(UpdatableVersionList list, string? variant, string game, bool firstAssetWins)
    {
        Game = game;
        ApplicableGameVersion = list.ApplicableGameVersion;
        InternalResourceVersion = list.InternalResourceVersion;

        var fileSystemNames = FileSystemNames(list.FileSystems, list.Resources.Length);
        var resources = new ReleasedResource?[list.Resources.Length];
        foreach (var (index, entry) in list.Resources.Index())
        {
            var name = entry.ResourceName;
            if (!name.IsUsedUnder(variant))
                continue;
            resources[index] = new(
                name,
                fileSystemNames[index],
                (LoadType)entry.LoadType,
                entry.Length,
                entry.HashCode,
                entry.ZipLength,
                entry.ZipHashCode
            );
            foreach (var asset in entry.AssetIndexes.Select(i => list.Assets[i]))
            {
                if (firstAssetWins && Assets.ContainsKey(asset.Name))
                    continue;
                var dependencies = Array.ConvertAll(asset.DependencyAssetIndexes, i => list.Assets[i].Name);
                Assets.Add(asset.Name, new AssetInfo(asset.Name, name.WithPrefix(game), dependencies, game));
            }
        }

        Resources = [.. resources.OfType<ReleasedResource>()];
        Groups = Array.ConvertAll(
            list.ResourceGroups,
            group => (group.Name, group.ResourceIndexes.Select(i => resources[i]).OfType<ReleasedResource>().ToArray())
        );
    }

    public string Game { get; }
    public string? ApplicableGameVersion { get; }
    public int InternalResourceVersion { get; }
    public Dictionary<string, AssetInfo> Assets { get; } = new(StringComparer.Ordinal);
    public ReleasedResource[] Resources { get; }
    public (string Name, ReleasedResource[] Members)[] Groups { get; }

    /// <summary>For each resource of a list, the name of its container, or null for a loose file.</summary>
    public static string?[] FileSystemNames(VersionList.FileSystem[] fileSystems, int resourceCount)
    {
        var names = new string?[resourceCount];
        foreach (var fileSystem in fileSystems)
        {
            foreach (var index in fileSystem.ResourceIndexes)
                names[index] = fileSystem.Name;
        }
        return names;
    }

    /// <summary>The table entry of one resource whose files lie below <paramref name="prefix"/>.</summary>
    public ResourceInfo Describe(ReleasedResource resource, string prefix, bool storageInReadOnly, bool ready) =>
        new(
            resource.Name.WithPrefix(Game),
            resource.FileSystemName,
            resource.LoadType,
            resource.Length,
            resource.HashCode,
            storageInReadOnly,
            ready
        )
        {
            StoredName = prefix + resource.Name.FullName,
            Game = Game,
        };
}
