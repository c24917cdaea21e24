/*
 * Keeps up to eight structs inside the value itself, so assigning the list copies the slots and
 * each copy then changes on its own. Slots below Count are live, and the methods that take an
 * index test it through IsLive and return false instead of throwing. Removal keeps the order.
 */
namespace Kelvane.Containers.Collections;

/// <summary>A <see cref="TinyList{T}"/> of large values, which it passes by reference and never clears.</summary>
public struct TinyStructList<T>
    where T : struct
{
    private TinyEntries<T> entries;

    public int Count { get; private set; }

    /// <inheritdoc cref="TinyList{T}.Add"/>
    public bool Add(ref T item)
    {
        if (Count == TinyEntries<T>.Capacity)
            return false;
        entries[Count++] = item;
        return true;
    }

    public readonly bool Get(int index, out T item)
    {
        if (!IsLive(index))
        {
            item = default;
            return false;
        }
        item = entries[index];
        return true;
    }

    public bool Replace(int index, ref T item)
    {
        if (!IsLive(index))
            return false;
        entries[index] = item;
        return true;
    }

    public void Clear() => Count = 0;

    public readonly int IndexOf(ref T item) => ListSlots.IndexOf(entries[..Count], item);

    public bool Remove(ref T item) => RemoveAt(IndexOf(ref item));

    public bool RemoveAt(int index)
    {
        if (!IsLive(index))
            return false;
        // With Count 4, removing index 1 lowers Count to 3, moves slots 2 and 3 down by one and
        // leaves the old value in slot 3.
        entries.CloseGap(index, --Count);
        return true;
    }

    public override readonly string ToString() => $"TinyStructList<{typeof(T).Name}>, Count: {Count}";

    /// <summary>
    /// The cast turns -1 into 4294967295, so one comparison rejects negative indices too.
    /// </summary>
    private readonly bool IsLive(int index) => (uint)index < (uint)Count;
}
