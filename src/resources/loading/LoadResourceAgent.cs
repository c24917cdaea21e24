using System.Diagnostics;
using Kelvane.Framework;
using Kelvane.Framework.Tasks;

namespace Kelvane.Resources.Loading;

/// <summary>Takes one task at a time from its resource to its asset, driving one agent helper.</summary>
/// <remarks>
/// An asset name or a resource name is loaded by one agent at a time; tasks that need it meanwhile wait.
/// </remarks>
internal sealed class LoadResourceAgent(
    ILoadResourceAgentHelper helper,
    IResourceHelper resourceHelper,
    ResourceLoader loader,
    ResourceModule module
) : ITaskAgent<LoadResourceTaskBase>
{
    private readonly ILoadResourceAgentHelper _helper =
        helper ?? throw new FrameworkException("Load resource agent helper is invalid.");

    // What the task in hand has taken, and gives back when it ends.
    private string? _loadingAssetName;
    private string? _loadingResourceName;
    private ResourceObject? _resource;

    private long _startTime;

    public LoadResourceTaskBase? Task { get; private set; }

    public void Initialize()
    {
        _helper.Progress += OnProgress;
        _helper.ReadFileComplete += OnResourceRead;
        _helper.ReadBytesComplete += OnReadBytesComplete;
        _helper.ParseBytesComplete += OnResourceRead;
        _helper.LoadComplete += OnLoadComplete;
        _helper.Error += OnError;
    }

    public void Update(float elapseSeconds, float realElapseSeconds) { }

    public void Shutdown()
    {
        Reset();
        _helper.Progress -= OnProgress;
        _helper.ReadFileComplete -= OnResourceRead;
        _helper.ReadBytesComplete -= OnReadBytesComplete;
        _helper.ParseBytesComplete -= OnResourceRead;
        _helper.LoadComplete -= OnLoadComplete;
        _helper.Error -= OnError;
    }

    public void Reset()
    {
        LetGo();
        Task = null;
    }

    public StartTaskStatus Start(LoadResourceTaskBase task)
    {
        Task = task ?? throw new FrameworkException("Task is invalid.");
        _startTime = Stopwatch.GetTimestamp();
        var resourceName = task.ResourceInfo.ResourceName.Name;
        if (module.WhyNotObtained(task.ResourceInfo) is { } cause)
        {
            loader.Fail(task, LoadResourceStatus.NotReady, $"Can not load resource '{resourceName}': {cause}");
            return StartTaskStatus.Done;
        }
        var dependenciesLoaded = task.DependencyAssets.Count == task.DependencyTasks.Count;
        if (!task.ResourceInfo.Ready || !dependenciesLoaded || loader.LoadingAssetNames.Contains(task.AssetName))
            return StartTaskStatus.HasToWait;
        if (!task.IsScene && SpawnPooledAsset(task) is { } asset)
        {
            OnAssetObjectReady(task, asset);
            return StartTaskStatus.Done;
        }
        if (loader.LoadingResourceNames.Contains(resourceName))
            return StartTaskStatus.HasToWait;

        loader.LoadingAssetNames.Add(_loadingAssetName = task.AssetName);
        _resource = loader.ResourcePool.Spawn(resourceName, resource => resource.IsFrom(task.ResourceInfo));
        Ask(_resource is null ? ReadResource : LoadMain);
        return task.Done ? StartTaskStatus.Done : StartTaskStatus.CanResume;
    }

    private AssetObject? SpawnPooledAsset(LoadResourceTaskBase task) =>
        loader.AssetPool.Spawn(task.AssetName, asset => asset.Serves(task));

    /// <summary>Runs a step that can raise, so that the task ends and its names are freed if it does.</summary>
    private void Ask(Action<LoadResourceTaskBase> step)
    {
        try
        {
            step(Task!);
        }
        catch (Exception error)
        {
            OnError(LoadResourceStatus.AssetError, error.Message);
        }
    }

    private void ReadResource(LoadResourceTaskBase task)
    {
        var info = task.ResourceInfo;
        if (info.LoadType > LoadType.LoadFromMemoryAndDecrypt)
            throw new FrameworkException($"Resource load type '{info.LoadType}' is not supported.");
        loader.LoadingResourceNames.Add(_loadingResourceName = info.ResourceName.Name);
        var fromFile = info.LoadType == LoadType.LoadFromFile;
        if (info.UseFileSystem)
        {
            var container = module.GetFileSystem(info.FileSystemName, info.StorageInReadOnly);
            if (fromFile)
                _helper.ReadFile(container, info.StoredName);
            else
                _helper.ReadBytes(container, info.StoredName);
        }
        else if (fromFile)
        {
            _helper.ReadFile(module.PathOf(info));
        }
        else
        {
            _helper.ReadBytes(module.PathOf(info));
        }
    }

    private void LoadMain(LoadResourceTaskBase task) =>
        _helper.LoadAsset(_resource!.Target, task.AssetName, task.AssetType, task.IsScene);

    private void OnProgress(LoadResourceProgress type, float progress) => Task!.OnLoadAssetUpdate(type, progress);

    private void OnReadBytesComplete(byte[] bytes) =>
        Ask(task =>
        {
            module.Decrypt(task.ResourceInfo, bytes, 0, bytes.Length, position: 0);
            _helper.ParseBytes(bytes);
        });

    private void OnResourceRead(object resource)
    {
        _resource = new ResourceObject(resource, Task!.ResourceInfo, resourceHelper, loader);
        loader.ResourcePool.Register(_resource, spawned: true);
        Free(loader.LoadingResourceNames, ref _loadingResourceName);
        Ask(LoadMain);
    }

    private void OnLoadComplete(object asset)
    {
        var task = Task!;
        if (task.IsScene && SpawnPooledAsset(task) is { } scene)
        {
            OnAssetObjectReady(task, scene);
            return;
        }
        if (!task.DependencyAssets.TrueForAll(loader.AssetToResourceMap.ContainsKey))
        {
            OnError(LoadResourceStatus.DependencyError, "Can not find dependency resource.");
            return;
        }

        // The asset object takes over the spawn of the resource.
        var resource = _resource!;
        _resource = null;
        var assetObject = new AssetObject(task, asset, resource.Target, resourceHelper, loader);
        loader.AssetPool.Register(assetObject, spawned: true);
        loader.AssetToResourceMap.Add(asset, resource.Target);
        foreach (var dependency in task.DependencyAssets)
            resource.AddDependencyResource(loader.AssetToResourceMap[dependency]);
        OnAssetObjectReady(task, assetObject);
    }

    private void OnAssetObjectReady(LoadResourceTaskBase task, AssetObject assetObject)
    {
        LetGo();
        if (task.IsScene)
            loader.RememberScene(task.AssetName, assetObject.Target);
        task.Done = true;
        task.OnLoadAssetSuccess(assetObject.Target, (float)Stopwatch.GetElapsedTime(_startTime).TotalSeconds);
    }

    private void OnError(LoadResourceStatus status, string errorMessage)
    {
        LetGo();
        loader.Fail(Task!, status, errorMessage);
    }

    private void LetGo()
    {
        _helper.Reset();
        Free(loader.LoadingAssetNames, ref _loadingAssetName);
        Free(loader.LoadingResourceNames, ref _loadingResourceName);
        if (_resource is not null)
            loader.ResourcePool.Unspawn(_resource.Target);
        _resource = null;
    }

    private static void Free(HashSet<string> names, ref string? held)
    {
        if (held is not null)
            names.Remove(held);
        held = null;
    }
}
