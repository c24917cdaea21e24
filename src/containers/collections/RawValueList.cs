/*
 * Packs struct values into the first Count slots of a public array. Add writes at Count and
 * doubles a full array first. Both removals fill the hole from the end, so an index is no lasting
 * handle to an element.
 */
namespace Kelvane.Containers.Collections;

/// <summary>An unordered list of large values, passed by reference. Freed slots keep their old contents.</summary>
public sealed class RawValueList<T>(int initialCapacity)
    where T : struct
{
    /// <inheritdoc cref="RawList{T}.Elements"/>
    public T[] Elements = ListSlots.Allocate<T>(initialCapacity);

    public RawValueList()
        : this(ListSlots.DefaultCapacity) { }

    /// <inheritdoc cref="RawList{T}.Count"/>
    public int Count { get; set; }

    /// <inheritdoc cref="RawList{T}.Capacity"/>
    public int Capacity
    {
        get => Elements.Length;
        set => Elements = ListSlots.Reallocate(Elements, value, Count);
    }

    public void Add(ref T item)
    {
        // Growth swaps the array, so a ref or span taken from the old Elements no longer reaches
        // the list.
        if (Count == Elements.Length)
            Capacity = Count << 1;
        Elements[Count++] = item;
    }

    /// <inheritdoc cref="RawList{T}.FastRemoveAt"/>
    public void RemoveAt(int index)
    {
        ListSlots.RequireLive(index, Count);
        // With Count 5, removing index 1 lowers Count to 4 and copies slot 4 into slot 1; removing
        // index 4 copies nothing.
        if (index < --Count)
            Elements[index] = Elements[Count];
    }

    /// <summary>
    /// The span stops at Count, so old values in freed slots cannot match.
    /// </summary>
    public int IndexOf(ref T item) => ListSlots.IndexOf(Elements.AsSpan(0, Count), item);

    public bool Remove(ref T item)
    {
        var index = IndexOf(ref item);
        if (index >= 0)
            RemoveAt(index);
        return index >= 0;
    }

    public void Clear() => Count = 0;
}
