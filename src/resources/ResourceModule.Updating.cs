/*
 * Runs the steps that make resources usable: InitResources in package mode, or in an updatable
 * mode the version list calls, CheckResources, and then applying packs or downloading.
 * SetResourceMode makes the helper for each step, and the helper is dropped when its step is over,
 * so a null helper is how Available tells that a call comes at the wrong time. The version list
 * calls must therefore come before the check ends. Loads ask IsObtainable and WhyNotObtained
 * whether waiting for a resource makes sense.
 */
using Kelvane.Framework;
using Kelvane.Resources.Catalog;
using Kelvane.Resources.Events;
using Kelvane.Resources.Storage;
using Kelvane.Resources.Updating;

namespace Kelvane.Resources;

public abstract partial class ResourceModule
{
    /// <summary>
    /// Set in package mode only, from SetResourceMode until the initialisation completes.
    /// </summary>
    private ResourceIniter? _initer;
    /// <summary>
    /// Lives exactly as long as _checker: both are made by SetResourceMode and dropped together
    /// when the check completes.
    /// </summary>
    private VersionListProcessor? _processor;
    private ResourceChecker? _checker;
    private InitResourcesCompleteCallback? _initCallback;
    private CheckResourcesCompleteCallback? _checkCallback;
    /// <summary>
    /// Outlives the checker, because TakeOutOfUse needs these records, through AreaOf, whenever a
    /// copy is found wrong later. Shutdown clears it.
    /// </summary>
    private ReadWriteArea? _checkedArea;

    public event EventHandler<ApplySuccess>? ResourceApplySuccess;
    public event EventHandler<ApplyFailure>? ResourceApplyFailure;
    public event EventHandler<UpdateStart>? ResourceUpdateStart;
    public event EventHandler<UpdateChanged>? ResourceUpdateChanged;
    public event EventHandler<UpdateSuccess>? ResourceUpdateSuccess;
    public event EventHandler<UpdateFailure>? ResourceUpdateFailure;

    /// <summary>
    /// A check is about to raise an error, so its callback will never come. Takes the game's prefix, or "".
    /// </summary>
    public event Action<string>? ResourceCheckFailure;

    public string? UpdatePrefixUri { get; set; }

    public int GenerateReadWriteVersionListLength
    {
        get => Updater?.GenerateReadWriteVersionListLength ?? 0;
        // Throws without an updater, while the getter gives 0. The value is held by the updater,
        // so it is gone when SetResourceMode replaces that object and has to be set again.
        set =>
            Available(Updater, nameof(GenerateReadWriteVersionListLength)).GenerateReadWriteVersionListLength = value;
    }

    public int UpdateRetryCount
    {
        get => Updater?.UpdateRetryCount ?? 0;
        set => Available(Updater, nameof(UpdateRetryCount)).UpdateRetryCount = value;
    }

    /// <summary>
    /// This and the counts below read null or 0 once the updater is dropped, so 0 can mean "all
    /// done" as well as "not started".
    /// </summary>
    public string? ApplyingResourcePackPath => Updater?.ApplyingResourcePackPath;
    public int ApplyWaitingCount => Updater?.ApplyWaitingCount ?? 0;
    public IResourceGroup? UpdatingResourceGroup => Updater?.UpdatingResourceGroup;
    public int UpdateWaitingCount => Updater?.UpdateWaitingCount ?? 0;
    public int UpdateCandidateCount => Updater?.UpdateCandidateCount ?? 0;
    public int UpdatingCount => Updater?.UpdatingCount ?? 0;

    /// <summary>Exists from the setting of an updatable mode until nothing is left to update.</summary>
    internal ResourceUpdater? Updater { get; private protected set; }

    public void InitResources(InitResourcesCompleteCallback callback)
    {
        Require(callback, "Init resources complete callback");
        RequireMode(ResourceMode == ResourceMode.Package, nameof(InitResources), "package");
        var initer = Available(_initer, nameof(InitResources));
        // The variant is fixed only after the checks above have passed, so a refused call leaves
        // it free to be set.
        initer.InitResources(FixVariant());
        _initCallback = callback;
    }

    public CheckVersionListResult CheckVersionList(int latestInternalResourceVersion)
    {
        RequireUpdatableMode(nameof(CheckVersionList));
        // Works until the check completes; from then on the processor is gone and this throws "You
        // can not use CheckVersionList at this time."
        return Available(_processor, nameof(CheckVersionList)).CheckVersionList(latestInternalResourceVersion);
    }

    public void UpdateVersionList(
        int versionListLength,
        int versionListHashCode,
        int versionListZipLength,
        int versionListZipHashCode,
        UpdateVersionListCallbacks callbacks
    )
    {
        Require(callbacks, "Update version list callbacks");
        RequireUpdatableMode(nameof(UpdateVersionList));
        Available(_processor, nameof(UpdateVersionList))
            .UpdateVersionList(
                versionListLength,
                versionListHashCode,
                versionListZipLength,
                versionListZipHashCode,
                callbacks
            );
    }

    public void CheckResources(bool ignoreOtherVariant, CheckResourcesCompleteCallback callback)
    {
        RequireCheckAllowed(callback);
        // Available is evaluated before FixVariant, so a call that comes too late throws without
        // fixing the variant.
        Available(_checker, nameof(CheckResources)).CheckResources(FixVariant(), ignoreOtherVariant);
        _checkCallback = callback;
    }

    public void ApplyResources(string resourcePackPath, ApplyResourcesCompleteCallback callback)
    {
        RequireApplyAllowed(resourcePackPath, callback);
        Available(Updater, nameof(ApplyResources)).ApplyResources(resourcePackPath, callback);
    }

    public void UpdateResources(string? resourceGroupName, UpdateResourcesCompleteCallback callback)
    {
        Require(callback, "Update resources complete callback");
        RequireUpdatableMode(nameof(UpdateResources));
        var updater = Available(Updater, nameof(UpdateResources));
        // A null name means the group stored under "", the same one that GetResourceGroup returns
        // by default.
        if (!Catalog.Groups.TryGetValue(resourceGroupName ?? "", out var group))
            throw new FrameworkException($"Can not find resource group '{resourceGroupName}'.");
        updater.UpdateResources(group, callback);
    }

    public bool VerifyResourcePack(string resourcePackPath)
    {
        RequirePackFile(resourcePackPath);
        RequireUpdatableMode(nameof(VerifyResourcePack));
        // Fetched outside the try, so that a call at the wrong time throws and is not mistaken for
        // a bad pack. The serializer stays when the updater is dropped, so packs can still be
        // verified afterwards.
        var serializer = Available(ResourcePackVersionListSerializer, nameof(VerifyResourcePack));
        // From here on every failure, such as a pack that cannot be opened or parsed, counts as
        // "does not match" and gives false.
        try
        {
            using var pack = new ResourcePack(resourcePackPath, serializer);
            return pack.DataMatchesHashCode();
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Whether a load of the resource can end: it is ready, or a download will be started for it.</summary>
    internal bool IsObtainable(ResourceInfo resource) =>
        resource.Ready
        || (ResourceMode == ResourceMode.UpdatableWhilePlaying && Updater?.CanUpdate(resource.ResourceName) == true);

    /// <summary>
    /// Needs an updater. For a resource that is not ready, a true IsObtainable guarantees one, so
    /// ask that first.
    /// </summary>
    internal void UpdateResource(ResourceName resourceName) => Updater!.UpdateResource(resourceName);

    /// <summary>
    /// Why a load that waits for the resource must fail: its download was stopped, or its copy was found wrong and no
    /// download will bring it. Null while it may wait.
    /// </summary>
    internal string? WhyNotObtained(ResourceInfo resource) =>
        resource.Ready ? null
        : Updater?.WhyStopped(resource.ResourceName) is { } stopped ? stopped
        : IsObtainable(resource) ? null
        : resource.Removal;

    /// <param name="directories">Where the updater wrote copies.</param>
    internal void OnAllUpdatesDone(IEnumerable<string> directories)
    {
        // Dropped before the directories are cleaned up, so the updater is gone even if the
        // clean-up throws.
        DropUpdater();
        ResourceFiles.RemoveEmptyDirectories(ReadWritePath!, directories);
    }

    /// <summary>
    /// C# lets only the declaring type raise an event, so helpers come through these overloads, one
    /// for each kind of details; the module is the sender.
    /// </summary>
    internal void Raise(ApplySuccess details) => Raise(ResourceApplySuccess, details);

    internal void Raise(ApplyFailure details) => Raise(ResourceApplyFailure, details);

    internal void Raise(UpdateStart details) => Raise(ResourceUpdateStart, details);

    internal void Raise(UpdateChanged details) => Raise(ResourceUpdateChanged, details);

    internal void Raise(UpdateSuccess details) => Raise(ResourceUpdateSuccess, details);

    internal void Raise(UpdateFailure details) => Raise(ResourceUpdateFailure, details);

    internal void RaiseCheckFailure(string prefix) => ResourceCheckFailure?.Invoke(prefix);

    /// <summary>
    /// Shared with the check of a single game in ResourceManager, so both kinds of check refuse the
    /// same modes.
    /// </summary>
    private protected void RequireCheckAllowed(CheckResourcesCompleteCallback callback)
    {
        Require(callback, "Check resources complete callback");
        RequireUpdatableMode(nameof(CheckResources));
    }

    private protected void RequireApplyAllowed(string resourcePackPath, ApplyResourcesCompleteCallback callback)
    {
        RequirePackFile(resourcePackPath);
        Require(callback, "Apply resources complete callback");
        RequireUpdatableMode(nameof(ApplyResources));
    }

    /// <summary>Returns the variant, which cannot be set from now on.</summary>
    private protected string? FixVariant()
    {
        // Nothing sets this back to false, neither Shutdown nor a new SetResourceMode, so
        // SetCurrentVariant throws for the rest of the module's life.
        _refuseSetCurrentVariant = true;
        return CurrentVariant;
    }

    /// <summary>
    /// Turns a missing helper into an error that names the public call, which tells the user more
    /// than a null reference would.
    /// </summary>
    private static T Available<T>(T? helper, string operation)
        where T : class => helper ?? throw new FrameworkException($"You can not use {operation} at this time.");

    private static void RequirePackFile(string resourcePackPath)
    {
        // Require runs first, so a null or empty path is reported as invalid and only a real path
        // as not existing.
        if (!File.Exists(Require(resourcePackPath, "Resource pack path")))
            throw new FrameworkException($"Resource pack '{resourcePackPath}' is not exist.");
    }

    /// <summary>
    /// Without subscribers nothing happens. An exception from a handler reaches the helper that
    /// raised the event.
    /// </summary>
    private void Raise<T>(EventHandler<T>? handlers, T details) => handlers?.Invoke(this, details);

    private void RequireUpdatableMode(string operation) =>
        RequireMode(
            ResourceMode is ResourceMode.Updatable or ResourceMode.UpdatableWhilePlaying,
            operation,
            "updatable"
        );

    private void RequireMode(bool suits, string operation, string mode)
    {
        // Tested before suits, which is false here too: otherwise someone who forgot to set a mode
        // would be told to use another one.
        if (ResourceMode == ResourceMode.Unspecified)
            throw new FrameworkException("You must set resource mode first.");
        if (!suits)
            throw new FrameworkException($"You can not use {operation} without {mode} resource mode.");
    }

    private void OnIniterResourceInitComplete()
    {
        // Copied first, because DropIniter clears the field. The callback runs last, when the
        // initer is already gone, so a second InitResources from inside it throws.
        var callback = _initCallback!;
        DropIniter();
        callback();
    }

    /// <summary>The records of the read-write list that a resource's copy was checked against, if any.</summary>
    internal virtual ReadWriteArea? AreaOf(ResourceInfo resource) => resource.Game.Length == 0 ? _checkedArea : null;

    private void OnCheckerResourceCheckComplete(CheckResult result)
    {
        // Copied before the drop below, which clears the field.
        var callback = _checkCallback!;
        DropProcessorAndChecker();
        _checkedArea = result.Area;
        var updater = Updater!;
        updater.CheckResourceComplete(result);
        // With no updates and no pack being applied, the updater has no work left. With 3 updates
        // it stays for UpdateResources; with 0 it goes, and UpdateResources then throws. A pack
        // that is still being applied keeps it alive even with 0.
        if (result.Updates.Count == 0 && updater.ApplyingResourcePackPath is null)
            DropUpdater();
        // Comes last, so that the callback sees the final state: the new area, and an updater only
        // if there is work for it.
        result.Report(callback);
    }

    /// <summary>
    /// Each part accepts helpers that are already gone, so SetResourceMode and Shutdown can call
    /// this at any point of a cycle. Callbacks still pending are forgotten, not called.
    /// </summary>
    private void DropCycleHelpers()
    {
        DropIniter();
        DropProcessorAndChecker();
        DropUpdater();
    }

    private void DropIniter()
    {
        _initer?.Shutdown();
        (_initer, _initCallback) = (null, null);
    }

    private void DropProcessorAndChecker()
    {
        _processor?.Shutdown();
        _checker?.Shutdown();
        (_processor, _checker, _checkCallback) = (null, null, null);
    }

    private void DropUpdater()
    {
        // Once this is done, a resource that is not ready is no longer obtainable, and
        // WhyNotObtained falls back to the reason for its removal.
        Updater?.Shutdown();
        Updater = null;
    }
}
