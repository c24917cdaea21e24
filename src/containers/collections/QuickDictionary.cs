using System.Collections;
using Kelvane.Containers.Pools;

namespace Kelvane.Containers.Collections;

/// <summary>A pooled hash map: a <see cref="QuickSet{T}"/> of keys, and the values in the same order.</summary>
public struct QuickDictionary<TKey, TValue>(
    BufferPool<TKey> keyPool,
    BufferPool<TValue> valuePool,
    BufferPool<int> tablePool,
    int initialElementPoolIndex,
    int tableSizePower
) : IDisposable, IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    private readonly BufferPool<TValue> valuePool = valuePool;
    private QuickSet<TKey> keys = new(keyPool, tablePool, initialElementPoolIndex, tableSizePower);

    /// <summary>The values, packed from slot 0 in the order of <see cref="Keys"/>.</summary>
    public TValue[] Values = valuePool.TakeFromPoolIndex(initialElementPoolIndex);

    /// <summary>The keys, packed from slot 0.</summary>
    public readonly TKey[] Keys => keys.Elements;

    public readonly int Count => keys.Count;

    /// <summary>The entry at a packed position. Setting it does not update the hash table.</summary>
    public readonly KeyValuePair<TKey, TValue> this[int index]
    {
        get => new(Keys[index], Values[index]);
        set => (Keys[index], Values[index]) = value;
    }

    /// <inheritdoc cref="QuickSet{T}.GetIndices"/>
    public readonly bool GetIndices(TKey element, out int tableIndex, out int elementIndex) =>
        keys.GetIndices(element, out tableIndex, out elementIndex);

    public readonly int IndexOf(TKey key) => keys.IndexOf(key);

    public readonly bool ContainsKey(TKey key) => keys.Contains(key);

    public readonly bool TryGetValue(TKey key, out TValue value)
    {
        var found = keys.GetIndices(key, out _, out var index);
        value = found ? Values[index] : default!;
        return found;
    }

    /// <summary>Adds an entry unless its key is present. A full map grows either way.</summary>
    public bool Add(TKey key, TValue value)
    {
        var added = AddKey(key, out var index);
        if (added)
            Values[index] = value;
        return added;
    }

    /// <summary>Adds an entry, or overwrites both the equal key and its value and returns false.</summary>
    public bool AddAndReplace(TKey key, TValue value)
    {
        var added = AddKey(key, out var index);
        this[index] = new(key, value);
        return added;
    }

    /// <inheritdoc cref="RawList{T}.FastRemoveAt"/>
    public bool FastRemove(TKey key)
    {
        var removed = keys.FastRemove(key, out var index);
        if (removed)
            ListSlots.FastRemove(Values, Count, index);
        return removed;
    }

    /// <inheritdoc cref="QuickList{T}.Compact"/>
    public void Compact()
    {
        var smallest = BufferPool<TKey>.GetPoolIndex(Count);
        if (smallest != keys.ElementPoolIndex)
            Resize(smallest);
    }

    public void Clear()
    {
        Array.Clear(Values, 0, Count);
        keys.Clear();
    }

    /// <summary>Empties the map without resetting its key and value slots.</summary>
    public void FastClear() => keys.FastClear();

    /// <inheritdoc cref="QuickSet{T}.Dispose"/>
    public void Dispose()
    {
        Array.Clear(Values, 0, Count);
        keys.Dispose();
        valuePool.GiveBack(Values, keys.ElementPoolIndex);
    }

    public readonly Enumerator GetEnumerator() => new(Keys, Values, Count);

    readonly IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() =>
        GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool AddKey(TKey key, out int index)
    {
        if (keys.IsFull)
            Resize(keys.ElementPoolIndex + 1);
        return keys.Add(key, out index);
    }

    private void Resize(int newPoolIndex)
    {
        var old = Values;
        Values = valuePool.TakeFromPoolIndex(newPoolIndex);
        for (var i = 0; i < Count; i++)
            Values[i] = old[Count - 1 - i];
        Array.Clear(old, 0, Count);
        valuePool.GiveBack(old, keys.ElementPoolIndex);
        keys.Resize(newPoolIndex);
    }

    /// <inheritdoc cref="QuickList{T}.Enumerator"/>
    public struct Enumerator(TKey[] keys, TValue[] values, int count) : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private int index = -1;

        public readonly KeyValuePair<TKey, TValue> Current => new(keys[index], values[index]);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
