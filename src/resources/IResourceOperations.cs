using Kelvane.Framework.Tasks;
using Kelvane.Resources.Lists;

namespace Kelvane.Resources;

/// <summary>What a resource module offers once it is set up, and what its component forwards to it.</summary>
/// <remarks>Main thread only. <see cref="ResourceOverloads"/> has the shorter forms of the calls.</remarks>
public interface IResourceOperations
{
    string? ReadOnlyPath { get; }
    string? ReadWritePath { get; }
    ResourceMode ResourceMode { get; }
    string? CurrentVariant { get; }
    PackageVersionListSerializer? PackageVersionListSerializer { get; }
    UpdatableVersionListSerializer? UpdatableVersionListSerializer { get; }
    ReadOnlyVersionListSerializer? ReadOnlyVersionListSerializer { get; }
    ReadWriteVersionListSerializer? ReadWriteVersionListSerializer { get; }
    ResourcePackVersionListSerializer? ResourcePackVersionListSerializer { get; }

    /// <summary>From the list that was taken in last, which after a merge is the game's.</summary>
    string? ApplicableGameVersion { get; }

    /// <inheritdoc cref="ApplicableGameVersion"/>
    int InternalResourceVersion { get; }

    int AssetCount { get; }
    int ResourceCount { get; }
    int ResourceGroupCount { get; }

    /// <summary>The address below which the server offers the version list and the resources.</summary>
    string? UpdatePrefixUri { get; set; }

    /// <summary>How many downloaded bytes may finish before the read-write list is rewritten.</summary>
    int GenerateReadWriteVersionListLength { get; set; }

    string? ApplyingResourcePackPath { get; }
    int ApplyWaitingCount { get; }

    /// <summary>Further tries after a resource's first failed download.</summary>
    int UpdateRetryCount { get; set; }

    IResourceGroup? UpdatingResourceGroup { get; }
    int UpdateWaitingCount { get; }
    int UpdateCandidateCount { get; }
    int UpdatingCount { get; }
    int LoadTotalAgentCount { get; }
    int LoadFreeAgentCount { get; }
    int LoadWorkingAgentCount { get; }
    int LoadWaitingTaskCount { get; }
    float AssetAutoReleaseInterval { get; set; }
    int AssetCapacity { get; set; }
    float AssetExpireTime { get; set; }
    int AssetPriority { get; set; }
    float ResourceAutoReleaseInterval { get; set; }
    int ResourceCapacity { get; set; }
    float ResourceExpireTime { get; set; }
    int ResourcePriority { get; set; }

    /// <summary>
    /// <see cref="ResourceMode.Updatable"/> may be set again and again, each time arming one more cycle of check and
    /// update. The other two modes cannot be left.
    /// </summary>
    void SetResourceMode(ResourceMode resourceMode);

    /// <summary>Refused for good once the first initialisation or check has started.</summary>
    void SetCurrentVariant(string? currentVariant);

    /// <summary>Replaces the built-in cipher. Refused once there are load agents.</summary>
    void SetDecryptResourceCallback(DecryptResourceCallback? decryptResourceCallback);

    /// <summary>Takes in the package list. An error is raised on a later frame, and the callback never comes.</summary>
    void InitResources(InitResourcesCompleteCallback callback);

    CheckVersionListResult CheckVersionList(int latestInternalResourceVersion);

    /// <summary>Downloads the announced version list. A failure leaves the stored one as it was.</summary>
    void UpdateVersionList(
        int versionListLength,
        int versionListHashCode,
        int versionListZipLength,
        int versionListZipHashCode,
        UpdateVersionListCallbacks callbacks
    );

    /// <summary>
    /// Compares the stored version list with what is installed. An error is raised on a later frame, and the callback
    /// never comes.
    /// </summary>
    void CheckResources(bool ignoreOtherVariant, CheckResourcesCompleteCallback callback);

    /// <summary>
    /// Copies the resources that need an update out of a pack. Any failed entry makes the result false.
    /// </summary>
    void ApplyResources(string resourcePackPath, ApplyResourcesCompleteCallback callback);

    /// <summary>Downloads the group's resources that need an update. False when one is still not ready.</summary>
    void UpdateResources(string? resourceGroupName, UpdateResourcesCompleteCallback callback);

    /// <summary>Whether a pack's length and CRC-32 agree with its own list.</summary>
    bool VerifyResourcePack(string resourcePackPath);

    HasAssetResult HasAsset(string assetName);

    /// <summary>
    /// Loads an asset after its dependencies. Each success is paired with one <see cref="UnloadAsset"/>.
    /// </summary>
    void LoadAsset(string assetName, Type? assetType, int priority, LoadAssetCallbacks callbacks, object? userData);

    void UnloadAsset(object asset);

    void LoadScene(string sceneAssetName, int priority, LoadSceneCallbacks callbacks, object? userData);

    void UnloadScene(string sceneAssetName, UnloadSceneCallbacks callbacks, object? userData = null);

    /// <summary>The file of a ready, loose binary as it is stored, which may be enciphered; otherwise null.</summary>
    string? GetBinaryPath(string binaryAssetName);

    /// <summary>
    /// Where a ready binary lies: its file or container below the root, and its entry in a container.
    /// </summary>
    bool GetBinaryPath(
        string binaryAssetName,
        out bool storageInReadOnly,
        out bool storageInFileSystem,
        out string? relativePath,
        out string? fileName
    );

    /// <summary>The length of a ready binary, otherwise -1.</summary>
    int GetBinaryLength(string binaryAssetName);

    /// <summary>Answers inside the call for a binary in a container, and on a later frame for a loose one.</summary>
    void LoadBinary(string binaryAssetName, LoadBinaryCallbacks callbacks, object? userData = null);

    /// <summary>
    /// Up to <paramref name="length"/> plain bytes of a binary in a container; null when there are none.
    /// </summary>
    byte[]? LoadBinarySegmentFromFileSystem(string binaryAssetName, int offset, int length);

    /// <summary>Reads plain bytes of a binary in a container into a buffer, and returns their count.</summary>
    int LoadBinarySegmentFromFileSystem(string binaryAssetName, int offset, byte[] buffer, int startIndex, int length);

    bool HasResourceGroup(string? resourceGroupName);

    /// <summary>The group of that name, or null. Without a name, the default group.</summary>
    IResourceGroup? GetResourceGroup(string? resourceGroupName = null);

    TaskInfo[] GetAllLoadAssetInfos();
}
