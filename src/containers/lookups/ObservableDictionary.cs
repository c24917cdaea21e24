namespace Kelvane.Containers.Lookups;

/// <summary>A dictionary that reports every change made through it.</summary>
public sealed class ObservableDictionary<TKey, TValue>
    where TKey : notnull
{
    public event Action? Changed;

    /// <summary>The dictionary beneath, for reading. Changing it directly raises nothing.</summary>
    public Dictionary<TKey, TValue> WrappedDictionary { get; } = [];

    public void Add(TKey key, TValue value)
    {
        WrappedDictionary.Add(key, value);
        Changed?.Invoke();
    }

    public bool Remove(TKey key)
    {
        var removed = WrappedDictionary.Remove(key);
        if (removed)
            Changed?.Invoke();
        return removed;
    }

    public void Clear()
    {
        WrappedDictionary.Clear();
        Changed?.Invoke();
    }
}
