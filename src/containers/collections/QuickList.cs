using System.Collections;
using Kelvane.Containers.Pools;

namespace Kelvane.Containers.Collections;

/// <summary>An unchecked scratch list whose array comes from a pool.</summary>
/// <remarks>
/// Copies share the array and go stale when one of them grows. Keep the value in one writable place, pass it by
/// reference and dispose it once.
/// </remarks>
public struct QuickList<T>(BufferPool<T> pool, int initialPoolIndex) : IDisposable, IList<T>
{
    /// <inheritdoc cref="RawList{T}.Elements"/>
    public T[] Elements = pool.TakeFromPoolIndex(initialPoolIndex);

    private int poolIndex = initialPoolIndex;

    public BufferPool<T> Pool { get; } = pool;

    /// <inheritdoc cref="RawList{T}.Count"/>
    public int Count { get; set; }

    public readonly bool IsReadOnly => false;

    public readonly T this[int index]
    {
        get => Elements[index];
        set => Elements[index] = value;
    }

    public void EnsureCapacity(int count)
    {
        if (Elements.Length < count)
            Resize(BufferPool<T>.GetPoolIndex(count));
    }

    public void Add(T element)
    {
        GrowIfFull();
        AddUnsafely(ref element);
    }

    // The element may lie in this list's own array, which growth clears, so it is copied first.
    public void Add(ref T element) => Add(element);

    /// <summary>Appends without making room first.</summary>
    public void AddUnsafely(T element) => AddUnsafely(ref element);

    /// <inheritdoc cref="AddUnsafely(T)"/>
    public void AddUnsafely(ref T element) => Elements[Count++] = element;

    public void Insert(int index, T element)
    {
        GrowIfFull();
        ListSlots.Insert(Elements, Count, index, element);
        Count++;
    }

    public void Insert(int index, ref T element) => Insert(index, element);

    public readonly int IndexOf(T element) => IndexOf(ref element);

    public readonly int IndexOf(ref T element) => ListSlots.IndexOf(new ReadOnlySpan<T>(Elements, 0, Count), element);

    public readonly bool Contains(T element) => Contains(ref element);

    public readonly bool Contains(ref T element) => IndexOf(ref element) >= 0;

    public bool Remove(T element) => Remove(ref element);

    public bool Remove(ref T element)
    {
        var index = IndexOf(ref element);
        if (index >= 0)
            RemoveAt(index);
        return index >= 0;
    }

    /// <inheritdoc cref="FastRemoveAt"/>
    public bool FastRemove(T element) => FastRemove(ref element);

    /// <inheritdoc cref="FastRemoveAt"/>
    public bool FastRemove(ref T element)
    {
        var index = IndexOf(ref element);
        if (index >= 0)
            FastRemoveAt(index);
        return index >= 0;
    }

    public void RemoveAt(int index) => ListSlots.Remove(Elements, --Count, index);

    /// <inheritdoc cref="RawList{T}.FastRemoveAt"/>
    public void FastRemoveAt(int index) => ListSlots.FastRemove(Elements, --Count, index);

    /// <summary>Takes the last element, without clearing its slot.</summary>
    public bool TryPop(out T element)
    {
        var any = Count > 0;
        element = any ? Elements[--Count] : default!;
        return any;
    }

    public readonly void CopyTo(T[] array, int arrayIndex) => Array.Copy(Elements, 0, array, arrayIndex, Count);

    public void Clear()
    {
        Array.Clear(Elements, 0, Count);
        Count = 0;
    }

    /// <summary>Moves to the smallest pooled array that holds the elements.</summary>
    public void Compact()
    {
        var smallest = BufferPool<T>.GetPoolIndex(Count);
        if (smallest != poolIndex)
            Resize(smallest);
    }

    /// <summary>Gives the array back to the pool.</summary>
    public void Dispose()
    {
        Clear();
        Pool.GiveBack(Elements, poolIndex);
    }

    public readonly Enumerator GetEnumerator() => new(Elements, Count);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void GrowIfFull()
    {
        if (Count == Elements.Length)
            Resize(poolIndex + 1);
    }

    private void Resize(int newPoolIndex)
    {
        var old = this;
        this = new QuickList<T>(Pool, newPoolIndex) { Count = old.Count };
        old.CopyTo(Elements, 0);
        old.Dispose();
    }

    /// <summary>Walks the array and the count as they were when it was made.</summary>
    public struct Enumerator(T[] backingArray, int count) : IEnumerator<T>
    {
        private int index = -1;

        public readonly T Current => backingArray[index];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++index < count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
