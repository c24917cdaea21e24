using System.Runtime.CompilerServices;

namespace Kelvane.Containers.Collections;

/// <summary>Up to eight items held inline. What is out of range is ignored or reads as the default value.</summary>
public struct TinyList<T>
{
    private TinyEntries<T> entries;

    public int Count { get; private set; }

    public T this[int index]
    {
        readonly get => (uint)index < (uint)Count ? entries[index] : default!;
        set
        {
            if ((uint)index < (uint)Count)
                entries[index] = value;
        }
    }

    /// <summary>Appends, or returns false when the list is full.</summary>
    public bool Add(T item)
    {
        if (Count == TinyEntries<T>.Capacity)
            return false;
        entries[Count++] = item;
        return true;
    }

    public void Clear() => this = default;

    public readonly int IndexOf(T item) => ListSlots.IndexOf(entries[..Count], item);

    public bool Remove(T item) => RemoveAt(IndexOf(item));

    public bool RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count)
            return false;
        entries.CloseGap(index, --Count);
        return true;
    }

    public override readonly string ToString() => $"TinyList<{typeof(T).Name}>, Count: {Count}";
}

[InlineArray(Capacity)]
internal struct TinyEntries<T>
{
    public const int Capacity = 8;

    private T first;

    public void CloseGap(int index, int newCount)
    {
        for (var i = index; i < newCount; i++)
            this[i] = this[i + 1];
    }

    // An inline array's built-in forms throw, and so would those of every value that holds a tiny list.
    public override readonly bool Equals(object? obj) => obj is TinyEntries<T> other && this[..].SequenceEqual(other);

    public override readonly int GetHashCode() => first?.GetHashCode() ?? 0;
}
