using Kelvane.Engine;

namespace Kelvane.Framework.Pooling;

/// <summary>A pool of named objects, each of which can be spawned many times at once.</summary>
/// <remarks>Objects may call back into any pool from <c>OnUnspawn</c> and <c>Release</c>.</remarks>
public sealed class ObjectPool<T> : ObjectPoolBase
    where T : ObjectBase
{
    private readonly ObjectPoolManager _manager;
    private readonly Dictionary<string, List<T>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<object, T> _byTarget = new(ReferenceEqualityComparer.Instance);
    private long _uses;

    internal ObjectPool(ObjectPoolManager manager, string name)
        : base(name) => _manager = manager;

    public override int Count => _byTarget.Count;

    public void Register(T obj, bool spawned)
    {
        if (!_byTarget.TryAdd(obj.Target, obj))
            throw new FrameworkException($"The target of '{obj.Name}' is already in object pool '{Name}'.");
        if (!_byName.TryGetValue(obj.Name, out var namesakes))
            _byName[obj.Name] = namesakes = [];
        namesakes.Add(obj);

        if (_manager.IsLocked(obj.Name))
        {
            Log.Warning($"ObjectPoolManager.ObjectPool.Register()\n资源{obj.Name}被锁定");
            obj.Locked = true;
        }
        Touch(obj);
        if (spawned)
            Take(obj);
    }

    public bool CanSpawn(string name) => _byName.ContainsKey(name);

    /// <summary>Whether an object of this name is spawned right now.</summary>
    public bool CanSpawnIsInUse(string name) => Find(name, obj => obj.SpawnCount > 0) is not null;

    /// <summary>Spawns the first object of this name that <paramref name="accept"/> lets through, if any.</summary>
    public T? Spawn(string name, Predicate<T>? accept = null)
    {
        var obj = Find(name, accept ?? (_ => true));
        if (obj is not null)
            Take(obj);
        return obj;
    }

    /// <summary>Gives back one spawn. Does nothing for a target that is not in the pool or not spawned.</summary>
    public void Unspawn(object target)
    {
        if (_byTarget.TryGetValue(target, out var obj))
            GiveBack(obj);
    }

    /// <summary>Gives back one spawn of each object of this name, then trims the pool to its capacity.</summary>
    public void Unspawn(string name)
    {
        if (string.IsNullOrEmpty(name))
            throw new FrameworkException("name is invalid.");
        foreach (var obj in _byName.GetValueOrDefault(name)?.ToArray() ?? [])
            GiveBack(obj);
        if (Count > Capacity)
            Release();
    }

    public override void Release()
    {
        var unused = _byTarget
            .Values.Where(CanRelease)
            .OrderByDescending(IsExpired)
            .ThenBy(obj => obj.Priority)
            .ThenBy(obj => obj.LastUseOrder)
            .ToArray();
        foreach (var obj in unused)
        {
            if (CanRelease(obj) && (IsExpired(obj) || Count > Capacity))
                Remove(obj, isShutdown: false);
        }
    }

    internal override void Shutdown()
    {
        foreach (var obj in _byTarget.Values.ToArray())
            Remove(obj, isShutdown: true);
    }

    private static bool CanRelease(T obj) => obj is { SpawnCount: 0, Locked: false, CustomCanReleaseFlag: true };

    private bool IsExpired(T obj) => (_manager.Now - obj.LastUseTime).TotalSeconds > ExpireTime;

    private T? Find(string name, Predicate<T> accept) => _byName.GetValueOrDefault(name)?.Find(accept);

    private void Touch(T obj)
    {
        obj.LastUseTime = _manager.Now;
        obj.LastUseOrder = ++_uses;
    }

    private void Take(T obj)
    {
        obj.SpawnCount++;
        Touch(obj);
        obj.OnSpawn();
    }

    private void GiveBack(T obj)
    {
        if (obj.SpawnCount == 0)
            return;
        obj.SpawnCount--;
        Touch(obj);
        obj.OnUnspawn();
    }

    private void Remove(T obj, bool isShutdown)
    {
        if (!_byTarget.Remove(obj.Target))
            return;
        var namesakes = _byName[obj.Name];
        namesakes.Remove(obj);
        if (namesakes.Count == 0)
            _byName.Remove(obj.Name);
        obj.Release(isShutdown);
    }
}
