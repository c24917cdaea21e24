using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Framework;
using Kelvane.Framework.Containers;
using Kelvane.Framework.Downloads;
using Kelvane.Framework.Events;
using Kelvane.Framework.Pooling;
using Kelvane.Resources.Events;
using Kelvane.Resources.Lists;
using Kelvane.Resources.Loading;
using Kelvane.Resources.Packages;

namespace Kelvane.Resources;

/// <summary>Which of the application's folders is the read-write root.</summary>
public enum ReadWritePathType : byte
{
    Unspecified,
    TemporaryCache,
    PersistentData,
}

/// <summary>
/// Puts a resource module to work in a scene: sets it up from the component's settings, forwards its operations and
/// repeats its events on the event bus.
/// </summary>
public abstract partial class ResourceComponentBase : FrameworkComponent, IResourceOperations
{
    private readonly List<SceneObject> _helperObjects = [];
    private ResourceModule? _module;
    private EventBus? _eventBus;
    private Operation? _unloading;
    private float _lastOperationElapse;
    private bool _forceUnloadUnusedAssets;
    private bool _preorderUnloadUnusedAssets;
    private bool _performGCCollect;
    private bool _isStarted;

    private protected ResourceComponentBase() { }

    /// <summary>The mode that the module is given when the component starts.</summary>
    public ResourceMode InitialResourceMode { get; set; } = ResourceMode.Package;

    public ReadWritePathType ReadWritePathType { get; set; }

    /// <summary>The least time between two requested unloads, in unscaled seconds.</summary>
    public float UnloadUnusedAssetsInterval { get; set; } = 60;

    /// <summary>The parent of the load-agent helpers. One is made when the scene gives none.</summary>
    public SceneObject? InstanceRoot { get; set; }

    /// <summary>
    /// A scene component type that is an <see cref="IResourceHelper"/>. When empty, the custom one is used.
    /// </summary>
    public string? ResourceHelperTypeName { get; set; } = typeof(DefaultResourceHelper).FullName;

    /// <summary>A helper on an object of its own, which is copied.</summary>
    public SceneComponent? CustomResourceHelper { get; set; }

    /// <summary>As <see cref="ResourceHelperTypeName"/>, for an <see cref="ILoadResourceAgentHelper"/>.</summary>
    public string? LoadResourceAgentHelperTypeName { get; set; } = typeof(DefaultLoadResourceAgentHelper).FullName;

    /// <inheritdoc cref="CustomResourceHelper"/>
    public SceneComponent? CustomLoadResourceAgentHelper { get; set; }

    public int LoadResourceAgentHelperCount { get; set; } = 3;

    /// <summary>
    /// Assets and binaries are loose files, named by their path below the streaming folder. There are no lists, so
    /// nothing needs initialising and nothing can be checked or updated.
    /// </summary>
    public bool EditorResourceMode { get; private set; }

    internal ResourceModule Module => _module ?? throw new FrameworkException("Resource manager is invalid.");

    private protected abstract string LogPrefix { get; }

    /// <inheritdoc/>
    /// <remarks>
    /// It also registers the list formats, and gives the new helpers the download service and settings.
    /// </remarks>
    public void SetResourceMode(ResourceMode resourceMode)
    {
        if (EditorResourceMode)
            return;
        Log.Info($"{LogPrefix}资源更新模式 SetResourceMode(){resourceMode}");
        Module.SetResourceMode(resourceMode);
        if (resourceMode == ResourceMode.Package)
        {
            Module.PackageVersionListSerializer!.WithBuiltinFormats();
            return;
        }
        Module.SetDownloadManager(ModuleRegistry.Get<DownloadManager>());
        Module.UpdatableVersionListSerializer!.WithBuiltinFormats();
        Module.ReadOnlyVersionListSerializer!.WithBuiltinFormats();
        Module.ReadWriteVersionListSerializer!.WithBuiltinFormats();
        Module.ResourcePackVersionListSerializer!.WithBuiltinFormats();
        ApplyUpdateSettings();
    }

    /// <summary>
    /// Asks for an unload once <see cref="UnloadUnusedAssetsInterval"/> has passed since the last one.
    /// </summary>
    public void UnloadUnusedAssets(bool performGCCollect)
    {
        _preorderUnloadUnusedAssets = true;
        _performGCCollect |= performGCCollect;
    }

    public void ForceUnloadUnusedAssets(bool performGCCollect)
    {
        _forceUnloadUnusedAssets = true;
        _performGCCollect |= performGCCollect;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _module = TakeModule();
    }

    protected override void OnStart() => StartModule();

    protected override void OnUpdate()
    {
        _lastOperationElapse += FrameTime.UnscaledDelta;
        var isDue = _preorderUnloadUnusedAssets && _lastOperationElapse >= UnloadUnusedAssetsInterval;
        if (_unloading is null && (_forceUnloadUnusedAssets || isDue))
        {
            Log.Info("Unload unused assets...");
            (_forceUnloadUnusedAssets, _preorderUnloadUnusedAssets, _lastOperationElapse) = (false, false, 0);
            _unloading = HostApp.ReleaseUnusedAssets();
        }
        if (_unloading is not { IsDone: true })
            return;
        _unloading = null;
        if (!_performGCCollect)
            return;
        Log.Info("GC.Collect...");
        _performGCCollect = false;
        GC.Collect();
    }

    /// <summary>Gets the module from the registry and subscribes to its events. It is called once.</summary>
    private protected abstract ResourceModule TakeModule();

    private protected void Fire<TRecord, TDetails>(object? sender, TDetails details)
        where TRecord : ResourceEvent<TDetails>, new()
        where TDetails : struct
    {
        var record = ReferencePool.Take<TRecord>();
        record.Details = details;
        _eventBus?.Fire(this, record);
    }

    // The module answers as soon as it is done, while the events that it raised on the way may still wait on the bus;
    // so that the answer follows them, it waits there too. With none waiting, as when there was nothing to update, it
    // comes at once. A missing callback is left for the module to refuse.
    private protected UpdateResourcesCompleteCallback AfterEvents(UpdateResourcesCompleteCallback callback) =>
        callback is null ? null! : (group, outcome) => AfterEvents(() => callback(group, outcome));

    /// <inheritdoc cref="AfterEvents(UpdateResourcesCompleteCallback)"/>
    private protected ApplyResourcesCompleteCallback AfterEvents(ApplyResourcesCompleteCallback callback) =>
        callback is null ? null! : (path, result) => AfterEvents(() => callback(path, result));

    private void AfterEvents(Action answer)
    {
        if (_eventBus is { } bus)
            bus.Post(answer);
        else
            answer();
    }

    private protected void StartModule()
    {
        if (ComponentRegistry.Find<FrameworkCore>() is not { } core)
        {
            Log.Fatal("Base component is invalid.");
            return;
        }
        if ((_eventBus = ComponentRegistry.Find<EventBus>()) is null)
        {
            Log.Fatal("Event component is invalid.");
            return;
        }
        if (_module is null)
        {
            Log.Fatal("Resource manager is invalid.");
            return;
        }

        if (ReadWritePathType == ReadWritePathType.Unspecified)
            ReadWritePathType = ReadWritePathType.PersistentData;
        Module.SetReadOnlyPath(HostApp.StreamingFolder);
        Module.SetReadWritePath(
            ReadWritePathType == ReadWritePathType.TemporaryCache ? HostApp.CacheFolder : HostApp.PersistentFolder
        );
        Module.UsesLooseFiles = EditorResourceMode = core.EditorResourceMode;
        if (EditorResourceMode)
            Module.SetResourceMode(ResourceMode.Package);
        else
            SetResourceMode(InitialResourceMode);
        Module.SetObjectPoolManager(ModuleRegistry.Get<ObjectPoolManager>());
        Module.SetFileSystemManager(ModuleRegistry.Get<FileSystemManager>());
        ApplyPoolSettings();
        _isStarted = true;
        CreateHelpers();
    }

    private protected void ApplyUpdateSettings()
    {
        Module.UpdatePrefixUri = _updatePrefixUri;
        Module.Updater?.GenerateReadWriteVersionListLength = _generateReadWriteVersionListLength;
        Module.Updater?.UpdateRetryCount = _updateRetryCount;
    }

    private static Type? FindType(string? name) =>
        string.IsNullOrEmpty(name)
            ? null
            : Type.GetType(name)
                ?? AppDomain
                    .CurrentDomain.GetAssemblies()
                    .Select(assembly => assembly.GetType(name))
                    .LastOrDefault(type => type is not null);

    private void ApplyPoolSettings()
    {
        Module.AssetAutoReleaseInterval = _assetAutoReleaseInterval;
        Module.AssetCapacity = _assetCapacity;
        Module.AssetExpireTime = _assetExpireTime;
        Module.AssetPriority = _assetPriority;
        Module.ResourceAutoReleaseInterval = _resourceAutoReleaseInterval;
        Module.ResourceCapacity = _resourceCapacity;
        Module.ResourceExpireTime = _resourceExpireTime;
        Module.ResourcePriority = _resourcePriority;
    }

    private void CreateHelpers()
    {
        _helperObjects.ForEach(old => old.DestroyNow());
        _helperObjects.Clear();
        if (
            CreateHelper<IResourceHelper>(ResourceHelperTypeName, CustomResourceHelper, "Resource Helper", Owner)
            is not { } resourceHelper
        )
        {
            Log.Error("Can not create resource helper.");
            return;
        }
        Module.SetResourceHelper(resourceHelper);

        InstanceRoot ??= new SceneObject("Load Resource Agent Instances", Owner);
        var agentType = EditorResourceMode ? typeof(LooseFileAgentHelper).FullName : LoadResourceAgentHelperTypeName;
        for (var i = 0; i < LoadResourceAgentHelperCount; i++)
        {
            var name = $"Load Resource Agent Helper - {i}";
            if (
                CreateHelper<ILoadResourceAgentHelper>(agentType, CustomLoadResourceAgentHelper, name, InstanceRoot)
                is not { } agentHelper
            )
            {
                Log.Error("Can not create load resource agent helper.");
                return;
            }
            Module.AddLoadResourceAgentHelper(agentHelper);
        }
    }

    private T? CreateHelper<T>(string? typeName, SceneComponent? custom, string name, SceneObject parent)
        where T : class
    {
        SceneComponent helper;
        if (
            FindType(typeName) is { } type
            && type.IsAssignableTo(typeof(T))
            && type.IsAssignableTo(typeof(SceneComponent))
        )
            helper = new SceneObject(name, parent).Add(type);
        else if (custom is T)
            helper = custom.Owner.Copy(parent).Components.First(component => component is T);
        else
            return null;
        helper.Owner.Name = name;
        helper.Transform.LocalScale = System.Numerics.Vector3.One;
        _helperObjects.Add(helper.Owner);
        return helper as T;
    }
}
