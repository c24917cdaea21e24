using System.Collections;
using Kelvane.Containers.Pools;

namespace Kelvane.Containers.Collections;

/// <summary>A pooled hash set whose order depends only on the operations made, never on hash values.</summary>
/// <remarks>
/// Additions append, a removal moves the last element into the hole, and every resize reverses the order. That order
/// reaches the simulation. Ownership is as for <see cref="QuickList{T}"/>.
/// </remarks>
public struct QuickSet<T> : IDisposable, IEnumerable<T>
    where T : notnull
{
    /// <summary>The elements, packed from slot 0.</summary>
    public T[] Elements;

    // Linear probing without deletion markers: 0 is empty, and k refers to Elements[k − 1].
    private readonly int[] table;
    private readonly BufferPool<int> tablePool;
    private readonly BufferPool<T> elementPool;
    private readonly int tablePoolIndex;
    private readonly int tableMask;

    /// <param name="tableSizePower">The table has 2 to this power slots for each element slot.</param>
    public QuickSet(
        BufferPool<T> elementPool,
        BufferPool<int> tablePool,
        int initialElementPoolIndex,
        int tableSizePower
    )
    {
        if (tableSizePower <= 0)
            throw new ArgumentException(
                "The hash table must be larger than the element array.",
                nameof(tableSizePower)
            );
        if (initialElementPoolIndex < 0)
            throw new ArgumentException("Initial pool index must be nonnegative.", nameof(initialElementPoolIndex));

        this.elementPool = elementPool;
        this.tablePool = tablePool;
        ElementPoolIndex = initialElementPoolIndex;
        tablePoolIndex = initialElementPoolIndex + tableSizePower;
        Elements = elementPool.TakeFromPoolIndex(ElementPoolIndex);
        table = tablePool.TakeFromPoolIndex(tablePoolIndex);
        Array.Clear(table);
        tableMask = table.Length - 1;
    }

    public int Count { get; private set; }

    internal int ElementPoolIndex { get; }

    internal readonly bool IsFull => Count == Elements.Length;

    /// <summary>The element at a packed position. Setting it does not update the hash table.</summary>
    public readonly T this[int index]
    {
        get => Elements[index];
        set => Elements[index] = value;
    }

    /// <summary>Looks an element up.</summary>
    /// <param name="tableIndex">The table slot that refers to the element, or the empty one where it belongs.</param>
    /// <param name="elementIndex">Its packed position, or −1.</param>
    public readonly bool GetIndices(T element, out int tableIndex, out int elementIndex)
    {
        for (tableIndex = HomeSlot(element); ; tableIndex = (tableIndex + 1) & tableMask)
        {
            elementIndex = table[tableIndex] - 1;
            if (elementIndex < 0)
                return false;
            if (EqualityComparer<T>.Default.Equals(Elements[elementIndex], element))
                return true;
        }
    }

    public readonly int IndexOf(T element)
    {
        GetIndices(element, out _, out var elementIndex);
        return elementIndex;
    }

    public readonly bool Contains(T element) => GetIndices(element, out _, out _);

    /// <summary>Adds an element unless it is present. A full set grows either way.</summary>
    public bool Add(T element) => Add(element, out _);

    /// <summary>Adds an element, or overwrites the equal one in place and returns false.</summary>
    public bool AddAndReplace(T element)
    {
        var added = Add(element, out var elementIndex);
        Elements[elementIndex] = element;
        return added;
    }

    /// <inheritdoc cref="RawList{T}.FastRemoveAt"/>
    public bool FastRemove(T element) => FastRemove(element, out _);

    /// <inheritdoc cref="QuickList{T}.Compact"/>
    public void Compact()
    {
        var smallest = BufferPool<T>.GetPoolIndex(Count);
        if (smallest != ElementPoolIndex)
            Resize(smallest);
    }

    public void Clear()
    {
        Array.Clear(Elements, 0, Count);
        FastClear();
    }

    /// <summary>Empties the set without resetting its element slots.</summary>
    public void FastClear()
    {
        Array.Clear(table);
        Count = 0;
    }

    /// <summary>Gives the arrays back to their pools.</summary>
    public void Dispose()
    {
        if (Count > 0)
            Clear();
        tablePool.GiveBack(table, tablePoolIndex);
        elementPool.GiveBack(Elements, ElementPoolIndex);
    }

    public readonly Enumerator GetEnumerator() => new(Elements, Count);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal bool Add(T element, out int elementIndex)
    {
        if (IsFull)
            Resize(ElementPoolIndex + 1);
        if (GetIndices(element, out var tableIndex, out elementIndex))
            return false;
        elementIndex = Count;
        Elements[elementIndex] = element;
        table[tableIndex] = ++Count;
        return true;
    }

    internal bool FastRemove(T element, out int elementIndex)
    {
        if (!GetIndices(element, out var tableIndex, out elementIndex))
            return false;
        Vacate(tableIndex);
        if (elementIndex < --Count)
        {
            GetIndices(Elements[Count], out var slotOfLast, out _);
            table[slotOfLast] = elementIndex + 1;
        }
        ListSlots.FastRemove(Elements, Count, elementIndex);
        return true;
    }

    internal void Resize(int newPoolIndex)
    {
        var old = this;
        this = new QuickSet<T>(elementPool, tablePool, newPoolIndex, tablePoolIndex - ElementPoolIndex);
        for (var i = old.Count - 1; i >= 0; i--)
            Add(old.Elements[i]);
        old.Dispose();
    }

    private readonly int HomeSlot(T element) => element.GetHashCode() & tableMask;

    // Shifts back each later entry of the cluster whose probe path crosses the gap, so that it stays reachable.
    private readonly void Vacate(int gap)
    {
        for (var slot = (gap + 1) & tableMask; table[slot] != 0; slot = (slot + 1) & tableMask)
        {
            var home = HomeSlot(Elements[table[slot] - 1]);
            if (((slot - home) & tableMask) >= ((slot - gap) & tableMask))
            {
                table[gap] = table[slot];
                gap = slot;
            }
        }
        table[gap] = 0;
    }

    /// <inheritdoc cref="QuickList{T}.Enumerator"/>
    public struct Enumerator(T[] backingArray, int count) : IEnumerator<T>
    {
        private int index = -1;

        public readonly T Current => backingArray[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
