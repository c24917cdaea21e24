namespace Kelvane.Resources.Catalog;

/// <summary>A module's tables of assets, resources and groups.</summary>
internal sealed class ResourceCatalog
{
    public Dictionary<string, AssetInfo> Assets { get; } = new(StringComparer.Ordinal);
    public Dictionary<ResourceName, ResourceInfo> Resources { get; } = new(ResourceNameComparer.Instance);
    public Dictionary<string, ResourceGroup> Groups { get; } = new(StringComparer.Ordinal);
    public string? ApplicableGameVersion { get; private set; }
    public int InternalResourceVersion { get; private set; }

    /// <summary>Replaces what an earlier release of the same game put in. Other games' entries stay.</summary>
    /// <param name="release">
    /// Its assets are added unless the name is taken, and its resources join their groups.
    /// </param>
    /// <param name="resources">The table entries of the release's resources.</param>
    /// <param name="skipKnownMembers">Whether a name that a group already has leaves its totals alone.</param>
    public void TakeIn(Release release, IEnumerable<ResourceInfo> resources, bool skipKnownMembers)
    {
        RemoveGame(release.Game);
        ApplicableGameVersion = release.ApplicableGameVersion;
        InternalResourceVersion = release.InternalResourceVersion;
        foreach (var (name, asset) in release.Assets)
            Assets.TryAdd(name, asset);
        foreach (var resource in resources)
            Resources[resource.ResourceName] = resource;

        foreach (var (groupName, members) in release.Groups.Prepend((release.Game, release.Resources)))
        {
            var group = GetOrAddResourceGroup(groupName);
            group.Games.Add(release.Game);
            foreach (var member in members)
            {
                var name = member.Name.WithPrefix(release.Game);
                if (!skipKnownMembers || !group.HasResource(name))
                    group.AddResource(name, member.Length, member.ZipLength, release.Game);
            }
        }
    }

    public void Clear()
    {
        Assets.Clear();
        Resources.Clear();
        Groups.Clear();
    }

    private ResourceGroup GetOrAddResourceGroup(string name) =>
        Groups.TryGetValue(name, out var group) ? group : Groups[name] = new ResourceGroup(name, Resources);

    private void RemoveGame(string game)
    {
        foreach (var asset in Assets.Values.Where(asset => asset.Game == game))
            Assets.Remove(asset.AssetName);
        foreach (var resource in Resources.Values.Where(resource => resource.Game == game))
            Resources.Remove(resource.ResourceName);
        foreach (var group in Groups.Values)
        {
            group.RemoveGame(game);
            if (group.Games.Count == 0)
                Groups.Remove(group.Name);
        }
    }
}
