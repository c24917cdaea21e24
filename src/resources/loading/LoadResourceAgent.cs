/*
 * Runs a load as a chain of helper calls and the events that answer them. Start reads the package,
 * OnResourceRead pools it, LoadMain asks for the asset and OnLoadComplete pools that; a package or
 * asset already pooled shortens the chain. Success leaves through OnAssetObjectReady and failure
 * through OnError, and both call LetGo before any callback runs. The sets of names being loaded
 * and the two pools belong to the ResourceLoader and are shared by its agents. Initialize must
 * come before Start, and Update must keep running, because a step that waits for a hash resumes
 * only there.
 */
using System.Diagnostics;
using Kelvane.Framework;
using Kelvane.Framework.Tasks;
using Kelvane.Resources.Storage;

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
    /// <summary>
    /// Set only while this agent has the name in the loader's set, so that Free cannot remove a
    /// name another agent entered.
    /// </summary>
    private string? _loadingResourceName;
    /// <summary>
    /// Stands for one spawn of the package, held until the asset object takes it over or LetGo
    /// returns it.
    /// </summary>
    private ResourceObject? _resource;

    // A package that is read from its file is hashed beside its opening, and used once the hash has matched. What the
    // helper answers meanwhile waits for the hash.
    private Task<int?>? _copyHash;
    private Action? _afterHash;
    /// <summary>
    /// Not in any pool yet, so LetGo has to release it directly if the task ends during the wait.
    /// </summary>
    private object? _openedResource;

    /// <summary>
    /// Taken anew by each Start, so time spent waiting before the last one is not part of the
    /// reported duration.
    /// </summary>
    private long _startTime;

    public LoadResourceTaskBase? Task { get; private set; }

    public void Initialize()
    {
        _helper.Progress += OnProgress;
        _helper.ReadFileComplete += OnResourceRead;
        _helper.ReadBytesComplete += OnReadBytesComplete;
        _helper.ParseBytesComplete += OnResourceRead;
        _helper.LoadComplete += OnLoadComplete;
        _helper.Error += OnHelperError;
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // The hash ends on a worker thread, but its follow-up runs here, on the thread that calls
        // Update.
        if (_afterHash is { } next && _copyHash!.IsCompleted)
        {
            (_afterHash, _openedResource) = (null, null);
            // The fields are cleared first because the step takes over the opened package. If it
            // ended the task with them still set, LetGo would release that package a second time.
            next();
        }
    }

    public void Shutdown()
    {
        Reset();
        _helper.Progress -= OnProgress;
        _helper.ReadFileComplete -= OnResourceRead;
        _helper.ReadBytesComplete -= OnReadBytesComplete;
        _helper.ParseBytesComplete -= OnResourceRead;
        _helper.LoadComplete -= OnLoadComplete;
        _helper.Error -= OnHelperError;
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
        // Asked before the readiness test, since a resource that could not be obtained would
        // otherwise keep the task waiting.
        if (module.WhyNotObtained(task.ResourceInfo) is { } cause)
        {
            loader.Fail(task, LoadResourceStatus.NotReady, $"Can not load resource '{resourceName}': {cause}");
            return StartTaskStatus.Done;
        }
        // With three dependencies of which two are loaded, 2 == 3 is false and the task waits;
        // with none, 0 == 0 lets it go on. Nothing has been claimed by then, so a waiting task
        // blocks no other.
        var dependenciesLoaded = task.DependencyAssets.Count == task.DependencyTasks.Count;
        if (!task.ResourceInfo.Ready || !dependenciesLoaded || loader.LoadingAssetNames.Contains(task.AssetName))
            return StartTaskStatus.HasToWait;
        // A scene has to go through the helper even if its asset object is pooled; OnLoadComplete
        // looks for that object afterwards.
        if (!task.IsScene && SpawnPooledAsset(task) is { } asset)
        {
            OnAssetObjectReady(task, asset);
            return StartTaskStatus.Done;
        }
        if (loader.LoadingResourceNames.Contains(resourceName))
            return StartTaskStatus.HasToWait;

        loader.LoadingAssetNames.Add(_loadingAssetName = task.AssetName);
        // The pool may still hold a package from before an update, which the filter passes over so
        // that the new one is read.
        _resource = loader.ResourcePool.Spawn(resourceName, resource => resource.IsFrom(task.ResourceInfo));
        Ask(_resource is null ? ReadResource : LoadMain);
        // A step that raised has already ended the task through OnError, which sets Done; resuming
        // it would wait for an event that never comes.
        return task.Done ? StartTaskStatus.Done : StartTaskStatus.CanResume;
    }

    /// <summary>
    /// The spawns of dependencies that the task holds are not given back here. They now belong to
    /// this extra spawn of the asset, whose OnUnspawn returns one of each.
    /// </summary>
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
        // Relies on the order of the enum: each value up to this one is read as a file or as
        // bytes. Ask turns the exception into an AssetError.
        if (info.LoadType > LoadType.LoadFromMemoryAndDecrypt)
            throw new FrameworkException($"Resource load type '{info.LoadType}' is not supported.");
        // Claimed before the calls that can raise, and kept in the field so that LetGo frees it if
        // they do.
        loader.LoadingResourceNames.Add(_loadingResourceName = info.ResourceName.Name);
        var fromFile = info.LoadType == LoadType.LoadFromFile;
        if (info.UseFileSystem)
        {
            var container = module.GetFileSystem(info.FileSystemName, info.StorageInReadOnly);
            if (fromFile)
            {
                var entry = container.OpenRead(info.StoredName);
                // The entry is opened on the calling thread and only its reading moves to the
                // worker. The hash is set before the helper is asked, so its answer will find it.
                _copyHash = HashOf(() => entry);
                _helper.ReadFile(container, info.StoredName);
            }
            else
                _helper.ReadBytes(container, info.StoredName);
        }
        else if (fromFile)
        {
            var path = module.PathOf(info);
            // Without a hash task, OnResourceRead accepts the package as soon as it is opened.
            if (!module.UsesLooseFiles)
                _copyHash = HashOf(() =>
                    new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete)
                );
            _helper.ReadFile(path);
        }
        else
        {
            _helper.ReadBytes(module.PathOf(info));
        }
    }

    /// <summary>
    /// The CRC-32 of a copy, read on a worker thread; null when it cannot be read, which the helper reports itself.
    /// </summary>
    private static Task<int?> HashOf(Func<Stream?> open) =>
        System.Threading.Tasks.Task.Run<int?>(() =>
        {
            try
            {
                using var stream = open();
                return stream is null ? null : ResourceFiles.Crc(stream);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        });

    private void LoadMain(LoadResourceTaskBase task) =>
        _helper.LoadAsset(_resource!.Target, task.AssetName, task.AssetType, task.IsScene);

    private void OnProgress(LoadResourceProgress type, float progress) => Task!.OnLoadAssetUpdate(type, progress);

    private void OnReadBytesComplete(byte[] bytes) =>
        Ask(task =>
        {
            // Bytes are checked here before parsing, so this route starts no hash task.
            module.Decrypt(task.ResourceInfo, bytes, 0, bytes.Length, position: 0);
            if (module.FindWrongCopy(task.ResourceInfo, bytes) is { } problem)
                OnError(LoadResourceStatus.AssetError, problem);
            else
                _helper.ParseBytes(bytes);
        });

    private void OnResourceRead(object resource)
    {
        if (_copyHash is not null)
        {
            // If the hash is pending, this same call is repeated from Update with the same
            // package.
            if (!HasHashed(() => OnResourceRead(resource), out var problem))
            {
                _openedResource = resource;
                return;
            }
            if (problem is not null)
            {
                // The package is in neither a pool nor _openedResource at this point, so LetGo
                // would miss it.
                resourceHelper.Release(resource);
                OnError(LoadResourceStatus.AssetError, problem);
                return;
            }
        }
        _resource = new ResourceObject(resource, Task!.ResourceInfo, resourceHelper, loader);
        loader.ResourcePool.Register(_resource, spawned: true);
        // Freed only after the package is pooled, so that a task waiting for the name finds it
        // there instead of reading it again.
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
        // Tested before anything is pooled, since the lookups below would raise on a missing entry
        // and leave the asset half registered.
        if (!task.DependencyAssets.TrueForAll(loader.AssetToResourceMap.ContainsKey))
        {
            OnError(LoadResourceStatus.DependencyError, "Can not find dependency resource.");
            return;
        }

        // The asset object takes over the spawn of the resource.
        var resource = _resource!;
        // Cleared so that LetGo does not return the spawn, which AssetObject.Release now gives
        // back.
        _resource = null;
        var assetObject = new AssetObject(task, asset, resource.Target, resourceHelper, loader);
        loader.AssetPool.Register(assetObject, spawned: true);
        loader.AssetToResourceMap.Add(asset, resource.Target);
        // Packages depend on each other as their assets do. If two assets of package P need assets
        // of Q, Q is counted once for P, as AddDependencyResource skips repeats and P itself.
        foreach (var dependency in task.DependencyAssets)
            resource.AddDependencyResource(loader.AssetToResourceMap[dependency]);
        OnAssetObjectReady(task, assetObject);
    }

    private void OnAssetObjectReady(LoadResourceTaskBase task, AssetObject assetObject)
    {
        // Names are freed, the scene is remembered and Done is set before the callback, so that it
        // may load or unload at once and a later Fail has no effect.
        LetGo();
        if (task.IsScene)
            loader.RememberScene(task.AssetName, assetObject.Target);
        task.Done = true;
        task.OnLoadAssetSuccess(assetObject.Target, (float)Stopwatch.GetElapsedTime(_startTime).TotalSeconds);
    }

    /// <summary>A package that cannot be opened may be so because its copy is wrong, which is then the cause.</summary>
    private void OnHelperError(LoadResourceStatus status, string errorMessage)
    {
        if (_copyHash is not null)
        {
            if (!HasHashed(() => OnHelperError(status, errorMessage), out var problem))
                return;
            errorMessage = problem ?? errorMessage;
        }
        OnError(status, errorMessage);
    }

    /// <summary>
    /// False while the copy is being hashed, and then <paramref name="next"/> runs when it is done. True with what is
    /// wrong with the copy, if anything, once it is.
    /// </summary>
    private bool HasHashed(Action next, out string? problem)
    {
        var hash = _copyHash!;
        problem = null;
        if (!hash.IsCompleted)
        {
            _afterHash = next;
            return false;
        }
        _copyHash = null;
        // Result cannot block, as the task is complete. A null hash, from a copy that could not be
        // read, counts as no problem found.
        if (hash.Result is { } crc)
            problem = module.FindWrongCopy(Task!.ResourceInfo, crc);
        return true;
    }

    private void OnError(LoadResourceStatus status, string errorMessage)
    {
        LetGo();
        loader.Fail(Task!, status, errorMessage);
    }

    private void LetGo()
    {
        // The helper stops first, before the package it may be using is released. Each field is
        // cleared once handled, so a second call finds nothing left to give back.
        _helper.Reset();
        if (_openedResource is not null)
            resourceHelper.Release(_openedResource);
        (_copyHash, _afterHash, _openedResource) = (null, null, null);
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
