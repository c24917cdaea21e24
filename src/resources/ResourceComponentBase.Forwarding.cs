/*
 * Forwards the component's operations to its resource module and keeps a copy of the settings that
 * must outlive a new setup of that module. Until StartModule sets _isStarted, the settings are
 * read and written only in the fields here. StartModule then copies them into the module, and from
 * there on the properties read the module and write to both. Everything else goes straight to
 * Module, which throws a FrameworkException until OnCreated has taken the module. Callbacks are
 * handed on as they are, except those of ApplyResources and UpdateResources, which AfterEvents
 * wraps.
 */
using Kelvane.Framework.Tasks;
using Kelvane.Resources.Lists;

namespace Kelvane.Resources;

public abstract partial class ResourceComponentBase
{
    // The settings are kept here as well as in the module, which forgets them whenever it is set up again.
    private string? _updatePrefixUri;
    /// <summary>
    /// This length (1,048,576 by default), the prefix and the retry count reach the module through
    /// ApplyUpdateSettings. SetResourceMode calls that only outside package mode, and the length
    /// and retry count are passed on only if the module has an updater.
    /// </summary>
    private int _generateReadWriteVersionListLength = 1024 * 1024;
    private int _updateRetryCount = 3;
    /// <summary>
    /// The eight pool settings from here on are copied by ApplyPoolSettings at each StartModule,
    /// whatever the mode, editor mode included. The defaults let 64 assets but only 16 resources
    /// count as capacity, and both priorities begin at 0.
    /// </summary>
    private float _assetAutoReleaseInterval = 60;
    private int _assetCapacity = 64;
    private float _assetExpireTime = 60;
    private int _assetPriority;
    private float _resourceAutoReleaseInterval = 60;
    private int _resourceCapacity = 16;
    private float _resourceExpireTime = 60;
    private int _resourcePriority;

    /// <inheritdoc cref="ResourceModule.ResourceCheckFailure"/>
    public event Action<string>? ResourceCheckFailure
    {
        // The handler is attached to the module itself, so it is called directly and not through
        // the event bus. Subscribing before OnCreated throws, as there is no module yet.
        add => Module.ResourceCheckFailure += value;
        remove => Module.ResourceCheckFailure -= value;
    }

    public string? ReadOnlyPath => Module.ReadOnlyPath;
    public string? ReadWritePath => Module.ReadWritePath;
    /// <summary>
    /// The mode the module is in now. InitialResourceMode is only read at StartModule, so changing
    /// it later does not show here, and in editor mode the module is put in package mode whatever
    /// it says.
    /// </summary>
    public ResourceMode ResourceMode => Module.ResourceMode;
    public string? CurrentVariant => Module.CurrentVariant;
    /// <summary>
    /// SetResourceMode registers the built-in formats on this serializer in package mode, and on
    /// the four below in the other modes. Editor mode registers none, because StartModule then sets
    /// the mode on the module directly.
    /// </summary>
    public PackageVersionListSerializer? PackageVersionListSerializer => Module.PackageVersionListSerializer;
    public UpdatableVersionListSerializer? UpdatableVersionListSerializer => Module.UpdatableVersionListSerializer;
    public ReadOnlyVersionListSerializer? ReadOnlyVersionListSerializer => Module.ReadOnlyVersionListSerializer;
    public ReadWriteVersionListSerializer? ReadWriteVersionListSerializer => Module.ReadWriteVersionListSerializer;
    public ResourcePackVersionListSerializer? ResourcePackVersionListSerializer =>
        Module.ResourcePackVersionListSerializer;
    public string? ApplicableGameVersion => Module.ApplicableGameVersion;
    public int InternalResourceVersion => Module.InternalResourceVersion;
    public int AssetCount => Module.AssetCount;
    public int ResourceCount => Module.ResourceCount;
    public int ResourceGroupCount => Module.ResourceGroupCount;
    public string? ApplyingResourcePackPath => Module.ApplyingResourcePackPath;
    public int ApplyWaitingCount => Module.ApplyWaitingCount;
    public IResourceGroup? UpdatingResourceGroup => Module.UpdatingResourceGroup;
    public int UpdateWaitingCount => Module.UpdateWaitingCount;
    public int UpdateCandidateCount => Module.UpdateCandidateCount;
    public int UpdatingCount => Module.UpdatingCount;
    /// <summary>
    /// CreateHelpers adds agent helpers one by one up to LoadResourceAgentHelperCount, 3 by
    /// default, and stops at the first that cannot be made, so fewer may be at work than were asked
    /// for.
    /// </summary>
    public int LoadTotalAgentCount => Module.LoadTotalAgentCount;
    public int LoadFreeAgentCount => Module.LoadFreeAgentCount;
    public int LoadWorkingAgentCount => Module.LoadWorkingAgentCount;
    public int LoadWaitingTaskCount => Module.LoadWaitingTaskCount;

    public string? UpdatePrefixUri
    {
        get => _isStarted ? Module.UpdatePrefixUri : _updatePrefixUri;
        // The module is written first, so if its setter throws, the field keeps the old value. The
        // field takes the value given, not one read back from the module.
        set => _updatePrefixUri = _isStarted ? Module.UpdatePrefixUri = value : value;
    }

    public int GenerateReadWriteVersionListLength
    {
        get => _isStarted ? Module.GenerateReadWriteVersionListLength : _generateReadWriteVersionListLength;
        set =>
            _generateReadWriteVersionListLength = _isStarted
                ? Module.GenerateReadWriteVersionListLength = value
                : value;
    }

    public int UpdateRetryCount
    {
        get => _isStarted ? Module.UpdateRetryCount : _updateRetryCount;
        set => _updateRetryCount = _isStarted ? Module.UpdateRetryCount = value : value;
    }

    public float AssetAutoReleaseInterval
    {
        get => _isStarted ? Module.AssetAutoReleaseInterval : _assetAutoReleaseInterval;
        set => _assetAutoReleaseInterval = _isStarted ? Module.AssetAutoReleaseInterval = value : value;
    }

    /// <summary>
    /// For example, 100 set before the start goes only into the field, and StartModule copies it to
    /// the module. A 200 set afterwards goes to both, so a later StartModule writes 200 again and
    /// not the default 64.
    /// </summary>
    public int AssetCapacity
    {
        get => _isStarted ? Module.AssetCapacity : _assetCapacity;
        set => _assetCapacity = _isStarted ? Module.AssetCapacity = value : value;
    }

    public float AssetExpireTime
    {
        get => _isStarted ? Module.AssetExpireTime : _assetExpireTime;
        set => _assetExpireTime = _isStarted ? Module.AssetExpireTime = value : value;
    }

    public int AssetPriority
    {
        get => _isStarted ? Module.AssetPriority : _assetPriority;
        set => _assetPriority = _isStarted ? Module.AssetPriority = value : value;
    }

    /// <summary>
    /// The resource pool has its own four settings, and changing those of the asset pool leaves
    /// them alone.
    /// </summary>
    public float ResourceAutoReleaseInterval
    {
        get => _isStarted ? Module.ResourceAutoReleaseInterval : _resourceAutoReleaseInterval;
        set => _resourceAutoReleaseInterval = _isStarted ? Module.ResourceAutoReleaseInterval = value : value;
    }

    public int ResourceCapacity
    {
        get => _isStarted ? Module.ResourceCapacity : _resourceCapacity;
        set => _resourceCapacity = _isStarted ? Module.ResourceCapacity = value : value;
    }

    public float ResourceExpireTime
    {
        get => _isStarted ? Module.ResourceExpireTime : _resourceExpireTime;
        set => _resourceExpireTime = _isStarted ? Module.ResourceExpireTime = value : value;
    }

    public int ResourcePriority
    {
        get => _isStarted ? Module.ResourcePriority : _resourcePriority;
        set => _resourcePriority = _isStarted ? Module.ResourcePriority = value : value;
    }

    public void SetDecryptResourceCallback(DecryptResourceCallback? decryptResourceCallback) =>
        Module.SetDecryptResourceCallback(decryptResourceCallback);

    public void InitResources(InitResourcesCompleteCallback callback) => Module.InitResources(callback);

    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion) =>
        Module.CheckVersionList(latestInternalResourceVersion);

    /// <summary>
    /// The first length and hash code belong to the plain list, the second pair to the zipped one.
    /// All four are integers, so a swapped pair still compiles.
    /// </summary>
    public void UpdateVersionList(
        int versionListLength,
        int versionListHashCode,
        int versionListZipLength,
        int versionListZipHashCode,
        UpdateVersionListCallbacks callbacks
    ) =>
        Module.UpdateVersionList(
            versionListLength,
            versionListHashCode,
            versionListZipLength,
            versionListZipHashCode,
            callbacks
        );

    /// <summary>
    /// Unlike the answers to ApplyResources and UpdateResources, this one does not pass through
    /// AfterEvents, so it may come before events that still wait on the bus.
    /// </summary>
    public void CheckResources(bool ignoreOtherVariant, CheckResourcesCompleteCallback callback) =>
        Module.CheckResources(ignoreOtherVariant, callback);

    /// <remarks>The callback comes after the events of the resources that the pack held.</remarks>
    public void ApplyResources(string resourcePackPath, ApplyResourcesCompleteCallback callback) =>
        Module.ApplyResources(resourcePackPath, AfterEvents(callback));

    /// <remarks>The callback comes after the events of the resources that the group fetched.</remarks>
    public void UpdateResources(string? resourceGroupName, UpdateResourcesCompleteCallback callback) =>
        Module.UpdateResources(resourceGroupName, AfterEvents(callback));

    public bool VerifyResourcePack(string resourcePackPath) => Module.VerifyResourcePack(resourcePackPath);

    /// <summary>
    /// Starts no load. The result tells assets from binaries, and so whether LoadAsset or
    /// LoadBinary is the call to make.
    /// </summary>
    public HasAssetResult HasAsset(string assetName) => Module.HasAsset(assetName);

    /// <summary>
    /// The userData object comes back in the callbacks, which lets one set of callbacks serve
    /// several loads. A null assetType is passed on as it is.
    /// </summary>
    public void LoadAsset(
        string assetName,
        Type? assetType,
        int priority,
        LoadAssetCallbacks callbacks,
        object? userData
    ) => Module.LoadAsset(assetName, assetType, priority, callbacks, userData);

    /// <summary>
    /// Ends the caller's hold on an asset that a success callback gave, so it takes that object and
    /// not the asset's name.
    /// </summary>
    public void UnloadAsset(object asset) => Module.UnloadAsset(asset);

    public void LoadScene(string sceneAssetName, int priority, LoadSceneCallbacks callbacks, object? userData) =>
        Module.LoadScene(sceneAssetName, priority, callbacks, userData);

    public void UnloadScene(string sceneAssetName, UnloadSceneCallbacks callbacks, object? userData = null) =>
        Module.UnloadScene(sceneAssetName, callbacks, userData);

    public string? GetBinaryPath(string binaryAssetName) => Module.GetBinaryPath(binaryAssetName);

    /// <summary>
    /// The module fills in the four out values, which tell which storage holds the binary and under
    /// what path and file name.
    /// </summary>
    public bool GetBinaryPath(
        string binaryAssetName,
        out bool storageInReadOnly,
        out bool storageInFileSystem,
        out string? relativePath,
        out string? fileName
    ) =>
        Module.GetBinaryPath(
            binaryAssetName,
            out storageInReadOnly,
            out storageInFileSystem,
            out relativePath,
            out fileName
        );

    public int GetBinaryLength(string binaryAssetName) => Module.GetBinaryLength(binaryAssetName);

    /// <inheritdoc cref="ResourceModule.RemoveCopy"/>
    public bool RemoveCopy(string assetName, string reason) => Module.RemoveCopy(assetName, reason);

    public void LoadBinary(string binaryAssetName, LoadBinaryCallbacks callbacks, object? userData = null) =>
        Module.LoadBinary(binaryAssetName, callbacks, userData);

    public byte[]? LoadBinarySegmentFromFileSystem(string binaryAssetName, int offset, int length) =>
        Module.LoadBinarySegmentFromFileSystem(binaryAssetName, offset, length);

    /// <summary>
    /// Writes into the caller's own buffer, where the overload above returns an array or null. Here
    /// offset belongs to the binary and startIndex to the buffer.
    /// </summary>
    public int LoadBinarySegmentFromFileSystem(
        string binaryAssetName,
        int offset,
        byte[] buffer,
        int startIndex,
        int length
    ) => Module.LoadBinarySegmentFromFileSystem(binaryAssetName, offset, buffer, startIndex, length);

    public bool HasResourceGroup(string? resourceGroupName) => Module.HasResourceGroup(resourceGroupName);

    /// <summary>
    /// Leaving out the name asks the module for the group under null, and the result may be null
    /// too.
    /// </summary>
    public IResourceGroup? GetResourceGroup(string? resourceGroupName = null) =>
        Module.GetResourceGroup(resourceGroupName);

    public TaskInfo[] GetAllLoadAssetInfos() => Module.GetAllLoadAssetInfos();

    /// <inheritdoc/>
    /// <remarks>An empty string counts as no variant.</remarks>
    public void SetCurrentVariant(string? currentVariant) =>
        Module.SetCurrentVariant(currentVariant is "" ? null : currentVariant);
}
