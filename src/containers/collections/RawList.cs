using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kelvane.Containers.Collections;

/// <summary>A growable list whose array is public, so that hot loops can index it directly.</summary>
public sealed class RawList<T> : IList<T>
{
    /// <summary>The backing array. Slots from <see cref="Count"/> on are spare; growth replaces the array.</summary>
    public T[] Elements;

    public RawList()
        : this(ListSlots.DefaultCapacity) { }

    public RawList(int initialCapacity) => Elements = ListSlots.Allocate<T>(initialCapacity);

    public RawList(IList<T> elements)
        : this(Math.Max(elements.Count, ListSlots.DefaultCapacity)) => AddRange(elements);

    /// <summary>The number of live elements. Setting it only stores the number.</summary>
    public int Count { get; set; }

    /// <summary>The length of <see cref="Elements"/>. It must stay positive and at least <see cref="Count"/>.</summary>
    public int Capacity
    {
        get => Elements.Length;
        set => Elements = ListSlots.Reallocate(Elements, value, Math.Min(value, Count));
    }

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                ThrowOutsideBounds();
            return Elements[index];
        }
        set
        {
            if ((uint)index >= (uint)Count)
                ThrowOutsideBounds();
            Elements[index] = value;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T item)
    {
        GrowIfFull();
        Elements[Count++] = item;
    }

    public void AddRange(RawList<T> items) => AddRange((IList<T>)items);

    public void AddRange(List<T> items) => AddRange((IList<T>)items);

    public void AddRange(IList<T> items)
    {
        var needed = Count + items.Count;
        if (Elements.Length < needed)
            Capacity = Math.Max(Elements.Length << 1, needed);
        items.CopyTo(Elements, Count);
        Count = needed;
    }

    /// <summary>Inserts, keeping the order. An index past the end appends.</summary>
    public void Insert(int index, T item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        GrowIfFull();
        ListSlots.Insert(Elements, Count, Math.Min(index, Count), item);
        Count++;
    }

    /// <summary>Inserts in constant time: the displaced element moves last. An index past the end appends.</summary>
    public void FastInsert(int index, T item)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= Count)
        {
            Add(item);
            return;
        }
        Add(Elements[index]);
        Elements[index] = item;
    }

    public void RemoveAt(int index)
    {
        ListSlots.RequireLive(index, Count);
        ListSlots.Remove(Elements, --Count, index);
    }

    /// <summary>Removes in constant time: the last element moves into the hole.</summary>
    public void FastRemoveAt(int index)
    {
        ListSlots.RequireLive(index, Count);
        ListSlots.FastRemove(Elements, --Count, index);
    }

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index >= 0)
            RemoveAt(index);
        return index >= 0;
    }

    /// <inheritdoc cref="FastRemoveAt"/>
    public bool FastRemove(T item)
    {
        var index = IndexOf(item);
        if (index >= 0)
            FastRemoveAt(index);
        return index >= 0;
    }

    public int IndexOf(T item) => Array.IndexOf(Elements, item, 0, Count);

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>Resets the live slots and keeps the capacity.</summary>
    public void Clear()
    {
        if (Count == 0)
            return;
        Array.Clear(Elements, 0, Count);
        Count = 0;
    }

    public T[] ToArray() => ListSlots.Reallocate(Elements, Count, Count);

    public void CopyTo(T[] array, int arrayIndex) => Array.Copy(Elements, 0, array, arrayIndex, Count);

    /// <summary>Sorts in place. Equal elements end in no particular order, so lockstep code must break ties.</summary>
    public void Sort(IComparer<T> comparer) => Array.Sort(Elements, 0, Count, comparer);

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void GrowIfFull()
    {
        if (Count == Elements.Length)
            Capacity = Count << 1;
    }

    [DoesNotReturn]
    private static void ThrowOutsideBounds() =>
        throw new IndexOutOfRangeException("Index is outside of the list's bounds.");

    /// <summary>Walks the live list: it sees changes made on the way and never throws because of them.</summary>
    public struct Enumerator(RawList<T> list) : IEnumerator<T>
    {
        private int index = -1;

        public readonly T Current => list.Elements[index];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
