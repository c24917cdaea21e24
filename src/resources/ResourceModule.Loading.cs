/*
 * Checks the arguments of load and unload calls, hands them to the ResourceLoader, and resolves
 * asset names for it. FindAsset and FindBinary turn a name into a ResourceInfo, from the two
 * catalog tables or, with UsesLooseFiles, straight from a file below the read-only root. The
 * loader may be missing, before a mode is set on a module that is not the main one and after
 * Shutdown: counts and pool settings then read 0, while loads throw.
 */
using Kelvane.Framework.Tasks;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Loading;
using Kelvane.Resources.Storage;

namespace Kelvane.Resources;

public abstract partial class ResourceModule
{
    /// <summary>
    /// Reads 0 without a loader, which RequireNoAgents relies on: paths and helpers can still be
    /// set before there is a loader.
    /// </summary>
    public int LoadTotalAgentCount => Loader?.Tasks.TotalAgentCount ?? 0;
    public int LoadFreeAgentCount => Loader?.Tasks.FreeAgentCount ?? 0;
    public int LoadWorkingAgentCount => Loader?.Tasks.WorkingAgentCount ?? 0;
    public int LoadWaitingTaskCount => Loader?.Tasks.WaitingTaskCount ?? 0;

    /// <summary>
    /// The value lives in the loader's pool, not in this module. Without a loader the setter does
    /// nothing and the value is lost, so set it once the loader exists; the other pool settings
    /// below work the same way.
    /// </summary>
    public float AssetAutoReleaseInterval
    {
        get => Loader?.AssetPool.AutoReleaseInterval ?? 0;
        set => Loader?.AssetPool.AutoReleaseInterval = value;
    }

    public int AssetCapacity
    {
        get => Loader?.AssetPool.Capacity ?? 0;
        set => Loader?.AssetPool.Capacity = value;
    }

    public float AssetExpireTime
    {
        get => Loader?.AssetPool.ExpireTime ?? 0;
        set => Loader?.AssetPool.ExpireTime = value;
    }

    public int AssetPriority
    {
        get => Loader?.AssetPool.Priority ?? 0;
        set => Loader?.AssetPool.Priority = value;
    }

    public float ResourceAutoReleaseInterval
    {
        get => Loader?.ResourcePool.AutoReleaseInterval ?? 0;
        set => Loader?.ResourcePool.AutoReleaseInterval = value;
    }

    public int ResourceCapacity
    {
        get => Loader?.ResourcePool.Capacity ?? 0;
        set => Loader?.ResourcePool.Capacity = value;
    }

    public float ResourceExpireTime
    {
        get => Loader?.ResourcePool.ExpireTime ?? 0;
        set => Loader?.ResourcePool.ExpireTime = value;
    }

    public int ResourcePriority
    {
        get => Loader?.ResourcePool.Priority ?? 0;
        set => Loader?.ResourcePool.Priority = value;
    }

    /// <summary>
    /// Made by the constructor for the main module and otherwise by SetResourceMode. Shutdown sets
    /// it back to null, and a later SetResourceMode makes a new one.
    /// </summary>
    internal ResourceLoader? Loader { get; private set; }

    /// <summary>The editor resource mode: an asset's name is the path of its file below the read-only root.</summary>
    internal bool UsesLooseFiles { get; set; }

    /// <summary>
    /// For calls that cannot do without a loader: throws a FrameworkException where the counts and
    /// pool settings would fall back to 0.
    /// </summary>
    private ResourceLoader RequiredLoader => Require(Loader, "m_ResourceLoader");

    public HasAssetResult HasAsset(string assetName)
    {
        Require(assetName, "Asset name");
        return RequiredLoader.HasAsset(assetName);
    }

    public void LoadAsset(
        string assetName,
        Type? assetType,
        int priority,
        LoadAssetCallbacks callbacks,
        object? userData
    )
    {
        // Bad arguments and a missing loader are reported by an exception to the caller, not
        // through the callbacks.
        Require(assetName, "Asset name");
        Require(callbacks, "Load asset callbacks");
        RequiredLoader.LoadAsset(assetName, assetType, priority, callbacks, userData);
    }

    public void UnloadAsset(object asset)
    {
        Require(asset, "Asset");
        // Without a loader this does nothing, so objects can still be handed back after Shutdown.
        // UnloadScene throws in that case.
        Loader?.UnloadAsset(asset);
    }

    public void LoadScene(string sceneAssetName, int priority, LoadSceneCallbacks callbacks, object? userData)
    {
        Require(sceneAssetName, "Scene asset name");
        Require(callbacks, "Load scene callbacks");
        RequiredLoader.LoadScene(sceneAssetName, priority, callbacks, userData);
    }

    public void UnloadScene(string sceneAssetName, UnloadSceneCallbacks callbacks, object? userData = null)
    {
        Require(sceneAssetName, "Scene asset name");
        Require(callbacks, "Unload scene callbacks");
        RequiredLoader.UnloadScene(sceneAssetName, callbacks, userData);
    }

    public string? GetBinaryPath(string binaryAssetName)
    {
        Require(binaryAssetName, "Binary asset name");
        return RequiredLoader.Binaries.GetBinaryPath(binaryAssetName);
    }

    public bool GetBinaryPath(
        string binaryAssetName,
        out bool storageInReadOnly,
        out bool storageInFileSystem,
        out string? relativePath,
        out string? fileName
    ) =>
        RequiredLoader.Binaries.GetBinaryPath(
            binaryAssetName,
            out storageInReadOnly,
            out storageInFileSystem,
            out relativePath,
            out fileName
        );

    public int GetBinaryLength(string binaryAssetName) => RequiredLoader.Binaries.GetBinaryLength(binaryAssetName);

    public void LoadBinary(string binaryAssetName, LoadBinaryCallbacks callbacks, object? userData = null)
    {
        Require(binaryAssetName, "Binary asset name");
        Require(callbacks, "Load binary callbacks");
        RequiredLoader.Binaries.LoadBinary(binaryAssetName, callbacks, userData);
    }

    public byte[]? LoadBinarySegmentFromFileSystem(string binaryAssetName, int offset, int length)
    {
        Require(binaryAssetName, "Binary asset name");
        // Offset and length go on as they are; no range is checked at this level.
        return RequiredLoader.Binaries.ReadSegment(binaryAssetName, offset, length);
    }

    public int LoadBinarySegmentFromFileSystem(
        string binaryAssetName,
        int offset,
        byte[] buffer,
        int startIndex,
        int length
    )
    {
        Require(binaryAssetName, "Binary asset name");
        Require(buffer, "Buffer");
        return RequiredLoader.Binaries.ReadSegment(binaryAssetName, offset, buffer, startIndex, length);
    }

    /// <summary>
    /// Removes the downloaded copy of the resource that holds the asset, so that the next check fetches it again: for a
    /// copy whose bytes match its list, but which is refused for a reason that the list cannot know.
    /// </summary>
    /// <param name="assetName">The asset.</param>
    /// <param name="reason">Why the copy is refused, such as "its signature does not match", for the log.</param>
    /// <returns>Whether there was such a copy.</returns>
    public bool RemoveCopy(string assetName, string reason)
    {
        Require(assetName, "Asset name");
        // False for an unknown asset, a packaged copy and a resource that is not ready. Loose
        // files are ruled out first, since they are the user's own files and not downloads.
        if (UsesLooseFiles || FindAsset(assetName)?.Resource is not { StorageInReadOnly: false, Ready: true } info)
            return false;
        // The reason ends up in the message: "its signature does not match" gives "... is refused:
        // its signature does not match." A copy that cannot be deleted is still marked as removed
        // and still gives true here, so true does not prove that the file is gone.
        TakeOutOfUse(info, $"refused: {reason}");
        return true;
    }

    public TaskInfo[] GetAllLoadAssetInfos() => RequiredLoader.Tasks.GetAllTaskInfos();

    /// <summary>An asset's resource and the names of its dependencies, or null when either table lacks it.</summary>
    internal (ResourceInfo Resource, string[] Dependencies)? FindAsset(string? assetName)
    {
        if (string.IsNullOrEmpty(assetName))
            return null;
        // Any existing file counts as an asset here, with no dependencies, and the catalog is not
        // consulted.
        if (UsesLooseFiles)
            return FindLooseFile(assetName, LoadType.LoadFromFile) is { } file ? (file, []) : null;
        // Both lookups must succeed: an asset whose resource has been taken out of the catalog
        // counts as unknown, even though its own entry remains.
        return
            Catalog.Assets.TryGetValue(assetName, out var asset)
            && Catalog.Resources.TryGetValue(asset.ResourceName, out var resource)
            ? (resource, asset.GetDependencyAssetNames())
            : null;
    }

    /// <summary>
    /// A loose file gets its load type from the method that asks: LoadFromBinary here, LoadFromFile
    /// in FindAsset. From the catalog, the type is the one stored with the resource.
    /// </summary>
    internal ResourceInfo? FindBinary(string? assetName) =>
        UsesLooseFiles ? FindLooseFile(assetName ?? "", LoadType.LoadFromBinary) : FindAsset(assetName)?.Resource;

    /// <summary>
    /// Builds a new ResourceInfo on each call and adds nothing to the catalog, so a change to the
    /// file shows at the next lookup.
    /// </summary>
    private ResourceInfo? FindLooseFile(string name, LoadType loadType)
    {
        // The root test comes first, so no path is built for a name that leads out of the root.
        // FileInfo.Exists is false for a directory, so the name of a folder finds nothing.
        if (
            !ResourcePaths.StaysBelowRoot(name)
            || new FileInfo(PathIn(readOnly: true, name)) is not { Exists: true } file
        )
            return null;
        // In place of the CRC-32, so that an edited file is read again rather than taken from the pool.
        var stamp = HashCode.Combine(file.LastWriteTimeUtc, file.Length);
        var resourceName = new ResourceName(name, null, ResourceName.DefaultExtension);
        // The stamp stands where a CRC-32 is expected, so FindWrongCopy does not compare the bytes
        // of loose files with it. HashCode.Combine is seeded anew in each process, so the stamp
        // must not be saved. Ready keeps loads from waiting for a download.
        return new ResourceInfo(
            resourceName,
            null,
            loadType,
            (int)file.Length,
            stamp,
            storageInReadOnly: true,
            ready: true
        )
        {
            StoredName = name,
        };
    }
}
