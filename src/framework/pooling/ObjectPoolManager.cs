using Kelvane.Engine;
using Kelvane.Engine.Hosting;

namespace Kelvane.Framework.Pooling;

/// <summary>Makes object pools, runs their automatic release, and locks the objects that the lock list names.</summary>
/// <remarks>Pools are told apart by instance, so several owners can use one name.</remarks>
public sealed class ObjectPoolManager : IFrameworkModule
{
    /// <summary>A text of "|"-separated object names, below the application's own folder.</summary>
    public const string LockListPath = "ResourcesBase/plan/ResourcesLockConfig.txt";

    private readonly HashSet<string> _lockedNames = new(StringComparer.Ordinal);
    private ObjectPoolBase[] _pools = [];

    public ObjectPoolManager()
        : this(HostApp.InstallFolder) { }

    public ObjectPoolManager(string dataFolder) => InitLockObjects(Path.Join(dataFolder, LockListPath));

    public FrameStage Stage => FrameStage.Services;

    /// <summary>
    /// The pools' clock: the unscaled frame times that <see cref="Update"/> has been given, added up.
    /// </summary>
    public TimeSpan Now { get; private set; }

    public ObjectPool<T> CreateMultiSpawnObjectPool<T>(string name)
        where T : ObjectBase
    {
        var pool = new ObjectPool<T>(this, name);
        _pools = [.. _pools, pool];
        return pool;
    }

    /// <summary>Releases every object of the pool, spawned and locked ones too.</summary>
    public void DestroyObjectPool(ObjectPoolBase pool)
    {
        _pools = Array.FindAll(_pools, other => other != pool);
        pool.Shutdown();
    }

    /// <summary>Runs the release of every pool now.</summary>
    public void Release()
    {
        foreach (var pool in _pools.OrderBy(pool => pool.Priority))
            pool.Release();
    }

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        Now += TimeSpan.FromSeconds(realElapseSeconds);
        foreach (var pool in _pools)
            pool.Update(realElapseSeconds);
    }

    public void Shutdown()
    {
        foreach (var pool in _pools)
            DestroyObjectPool(pool);
    }

    internal bool IsLocked(string name) => _lockedNames.Contains(name);

    private void InitLockObjects(string path)
    {
        try
        {
            foreach (var name in File.ReadAllText(path).Split('|', StringSplitOptions.RemoveEmptyEntries))
            {
                if (_lockedNames.Add(name))
                    Log.Warning($"ObjectPoolManager.InitLockObjects()\n资源{name}加入需锁定列表");
            }
        }
        catch (Exception error) when (StorageFault.Is(error))
        {
            // The list is optional.
        }
    }
}
