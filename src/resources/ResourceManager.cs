/*
 * Adds the resources of separate games to a module that has an update cycle of its own, and drops
 * single entries from the catalog. A game's check runs in its own checker and leaves its result in
 * _merges under the game's prefix, where ApplyResources and AreaOf look it up. The updater, unlike
 * those checkers, is shared with the main cycle.
 */
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Storage;
using Kelvane.Resources.Updating;

namespace Kelvane.Resources;

/// <inheritdoc cref="IResourceManager"/>
public sealed class ResourceManager() : ResourceModule(isMain: true), IResourceManager
{
    private readonly List<ResourceChecker> _mergingCheckers = [];
    private readonly Dictionary<string, CheckResult> _merges = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    /// <remarks>It has a checker of its own, and leaves whatever the module's own cycle is doing alone.</remarks>
    public void CheckResources(bool ignoreOtherVariant, string gameName, CheckResourcesCompleteCallback callback)
    {
        RequireCheckAllowed(callback);
        var game = ResourcePaths.CheckPrefix(gameName + "/");
        // Null comes first because Drop captures this variable and is handed to the constructor
        // call that fills it.
        ResourceChecker checker = null!;
        checker = new ResourceChecker(this, game, OnComplete, failed: Drop);
        checker.CheckResources(FixVariant(), ignoreOtherVariant);
        _mergingCheckers.Add(checker);

        void Drop()
        {
            checker.Shutdown();
            _mergingCheckers.Remove(checker);
        }

        void OnComplete(CheckResult result)
        {
            // The checker is gone and the result stored before the callback runs, so the callback
            // can call ApplyResources for this game at once.
            Drop();
            _merges[game] = result;
            result.Report(callback);
        }
    }

    public void ApplyResources(string resourcePackPath, string gameName, ApplyResourcesCompleteCallback callback)
    {
        RequireApplyAllowed(resourcePackPath, callback);
        var game = ResourcePaths.CheckPrefix(gameName + "/");
        var updater = Updater;
        // The main cycle drops its updater once nothing is left to update, so a pack may need a
        // new one.
        if (updater is null)
        {
            updater = new ResourceUpdater(this);
            updater.CheckResourceComplete(null);
        }
        updater.ApplyGameResources(resourcePackPath, game, _merges.GetValueOrDefault(game), callback);
        // Assigned last, so that a new updater is not kept when ApplyGameResources throws.
        Updater = updater;
    }

    public void RemoveResourceGroup(string? resourceGroupName)
    {
        if (string.IsNullOrEmpty(resourceGroupName))
            return;
        Catalog.Groups.Remove(resourceGroupName);
        _merges.Remove(resourceGroupName);
    }

    /// <summary>Forgets one asset. Its resource and any loaded object stay.</summary>
    public void RemoveAssetInfo(string assetName) => Catalog.Assets.Remove(Require(assetName, "Asset name"));

    public void RemoveAssetInfoByResourceName(string resourceName)
    {
        Require(resourceName, "resourceName name");
        // The matches are copied with ToList because the loop below removes from the table
        // searched here. The pattern fails on an empty list, so a resource that no asset names is
        // left alone.
        if (
            Catalog.Assets.Values.Where(asset => asset.ResourceName.FullName == resourceName).ToList()
            is not [.., var last] assets
        )
            return;
        Catalog.Resources.Remove(last.ResourceName);
        Updater?.ForgetRecord(last.ResourceName);
        foreach (var asset in assets)
        {
            RemoveAssetInfo(asset.AssetName);
            Loader?.UnloadAsset(asset.AssetName);
        }
    }

    public bool CheckAssetInfo(string assetName) =>
        FindAsset(Require(assetName, "Asset name")) is not null && Loader?.CheckAssetPool(assetName) == true;

    internal override ReadWriteArea? AreaOf(ResourceInfo resource) =>
        resource.Game.Length == 0 ? base.AreaOf(resource) : _merges.GetValueOrDefault(resource.Game)?.Area;

    public override void Shutdown()
    {
        // Shutdown is called directly because Drop would change the list while ForEach walks it,
        // which makes ForEach throw.
        _mergingCheckers.ForEach(checker => checker.Shutdown());
        _mergingCheckers.Clear();
        _merges.Clear();
        base.Shutdown();
    }
}
