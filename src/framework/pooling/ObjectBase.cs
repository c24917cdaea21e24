namespace Kelvane.Framework.Pooling;

/// <summary>What an object pool keeps around one pooled target.</summary>
public abstract class ObjectBase(string name, object target, bool locked = false, int priority = 0)
{
    public string Name { get; } = name;
    public object Target { get; } = target;

    /// <summary>A locked object is released only when its pool is destroyed.</summary>
    public bool Locked { get; set; } = locked;

    /// <summary>A pool over its capacity releases the lowest priorities first.</summary>
    public int Priority { get; set; } = priority;

    /// <summary>When the object was last registered, spawned or given back, on its pool's clock.</summary>
    public TimeSpan LastUseTime { get; internal set; }

    public int SpawnCount { get; internal set; }

    /// <summary>False keeps the object in its pool although nobody has it spawned.</summary>
    public virtual bool CustomCanReleaseFlag => true;

    /// <summary>Orders uses that share a frame, and so a <see cref="LastUseTime"/>.</summary>
    internal long LastUseOrder { get; set; }

    protected internal virtual void OnSpawn() { }

    protected internal virtual void OnUnspawn() { }

    /// <summary>Frees the target. The object has already left its pool.</summary>
    protected internal abstract void Release(bool isShutdown);
}
