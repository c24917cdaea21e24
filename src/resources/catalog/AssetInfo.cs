namespace Kelvane.Resources.Catalog;

/// <summary>Which resource holds an asset, and which assets must be loaded before it.</summary>
internal sealed class AssetInfo(string assetName, ResourceName resourceName, string[] dependencyAssetNames, string game)
{
    public string AssetName => assetName;
    public ResourceName ResourceName => resourceName;

    /// <inheritdoc cref="ResourceInfo.Game"/>
    public string Game => game;

    public string[] GetDependencyAssetNames() => dependencyAssetNames;
}
