namespace Kelvane.Containers.Pools;

/// <summary>Recycles objects. It resets nothing and does not notice an object given back twice.</summary>
public abstract class ResourcePool<T>
    where T : class, new()
{
    private protected const int DefaultResourceCount = 10;

    /// <summary>Applied to every object the pool creates, and by <see cref="Initialize"/> to the free ones.</summary>
    public Action<T>? InstanceInitializer { get; set; }

    /// <summary>The number of free objects.</summary>
    public abstract int Count { get; }

    public abstract void GiveBack(T item);

    /// <summary>Drops or creates free objects until there are exactly that many. Never locked.</summary>
    public abstract void Initialize(int initialResourceCount);

    /// <summary>Takes a free object, or a new one when there is none.</summary>
    public abstract T Take();

    /// <summary>Drops all free objects.</summary>
    public abstract void Clear();

    protected T CreateNewResource()
    {
        var resource = new T();
        InstanceInitializer?.Invoke(resource);
        return resource;
    }
}
