using Kelvane.Framework.Containers;
using Kelvane.Framework.Downloads;
using Kelvane.Framework.Pooling;
using Kelvane.Resources.Events;
using Kelvane.Resources.Loading;

namespace Kelvane.Resources;

/// <summary>
/// A resource module with its events and its set-up. The roots and the helper are fixed by the first agent.
/// </summary>
public interface IResourceModule : IResourceOperations
{
    event EventHandler<ApplySuccess>? ResourceApplySuccess;
    event EventHandler<ApplyFailure>? ResourceApplyFailure;
    event EventHandler<UpdateStart>? ResourceUpdateStart;
    event EventHandler<UpdateChanged>? ResourceUpdateChanged;
    event EventHandler<UpdateSuccess>? ResourceUpdateSuccess;
    event EventHandler<UpdateFailure>? ResourceUpdateFailure;

    void SetReadOnlyPath(string readOnlyPath);

    void SetReadWritePath(string readWritePath);

    void SetObjectPoolManager(ObjectPoolManager objectPoolManager);

    void SetFileSystemManager(FileSystemManager fileSystemManager);

    /// <summary>Needed again after every <see cref="IResourceOperations.SetResourceMode"/>.</summary>
    void SetDownloadManager(DownloadManager downloadManager);

    void SetResourceHelper(IResourceHelper resourceHelper);

    void AddLoadResourceAgentHelper(ILoadResourceAgentHelper loadResourceAgentHelper);
}

/// <summary>The main module, through which everything is loaded and into which downloaded games are merged.</summary>
public interface IResourceManager : IResourceModule
{
    /// <summary>
    /// Merges a downloaded game: its resources enter the tables under names that begin with the game name and "/",
    /// which is also the name of their group, and its assets under their own names unless those are taken.
    /// </summary>
    void CheckResources(bool ignoreOtherVariant, string gameName, CheckResourcesCompleteCallback callback);

    /// <summary>
    /// Applies a pack to a merged game. False when a resource of the game in the pack is still not ready.
    /// </summary>
    void ApplyResources(string resourcePackPath, string gameName, ApplyResourcesCompleteCallback callback);

    void RemoveResourceGroup(string? resourceGroupName);

    /// <summary>Forgets a resource, given by its full name, and its assets, and gives back a spawn of each.</summary>
    void RemoveAssetInfoByResourceName(string resourceName);

    /// <summary>Whether the asset is known and somebody holds it loaded.</summary>
    bool CheckAssetInfo(string assetName);
}

/// <summary>The module that checks and downloads one sub-game at a time, in a folder named after the game.</summary>
public interface IGameResourceManager : IResourceModule
{
    /// <summary>
    /// Drops all helpers and tables, so that the module can be set up again. The mode and settings stay.
    /// </summary>
    void ShutdownManager();

    void setGameName(string? name);

    /// <summary>The game name followed by "/", or "" before there is one.</summary>
    string getGameName();
}
