namespace Kelvane.Framework.Pooling;

/// <summary>The settings of an object pool, whatever it holds.</summary>
public abstract class ObjectPoolBase
{
    private float _sinceRelease;

    private protected ObjectPoolBase(string name) => Name = name;

    public string Name { get; }
    public abstract int Count { get; }

    /// <summary>Unscaled seconds between automatic calls of <see cref="Release"/>.</summary>
    public float AutoReleaseInterval { get; set; } = float.MaxValue;

    public int Capacity
    {
        get;
        set => field = value >= 0 ? value : throw new FrameworkException("Capacity is invalid.");
    } = int.MaxValue;

    /// <summary>Unscaled seconds that an unused object may stay in a pool within its capacity.</summary>
    public float ExpireTime
    {
        get;
        set => field = value >= 0 ? value : throw new FrameworkException("ExpireTime is invalid.");
    } = float.MaxValue;

    /// <summary><see cref="ObjectPoolManager.Release"/> takes the pools with a lower priority first.</summary>
    public int Priority { get; set; }

    /// <summary>
    /// Releases the expired objects, then more (lowest priority, then longest unused) until the pool is within its
    /// capacity. An object that is spawned, locked or refuses is never released.
    /// </summary>
    public abstract void Release();

    internal abstract void Shutdown();

    internal void Update(float realElapseSeconds)
    {
        _sinceRelease += realElapseSeconds;
        if (_sinceRelease < AutoReleaseInterval)
            return;
        _sinceRelease = 0;
        Release();
    }
}
