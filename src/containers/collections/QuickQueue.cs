/*
 * Keeps elements in a circular run of a pooled array, described by FirstIndex and Count, so both
 * ends can grow and shrink without shifting anything. Slot numbers wrap through a bit mask. Adding
 * to a full ring, or compacting it, goes through Resize, which swaps the whole struct for one on
 * another pooled array and gives the old array back. Dispose returns the last one.
 */
using System.Collections;
using Kelvane.Containers.Pools;

namespace Kelvane.Containers.Collections;

/// <summary>An unchecked double-ended scratch queue on a pooled ring.</summary>
/// <remarks><inheritdoc cref="QuickList{T}" path="/remarks"/></remarks>
public struct QuickQueue<T> : IDisposable, IEnumerable<T>
{
    /// <summary>The ring. Its length is a power of two.</summary>
    public T[] Elements;

    private readonly BufferPool<T> pool;
    private readonly int poolIndex;
    private readonly int capacityMask;

    public QuickQueue(BufferPool<T> pool, int initialPoolIndex)
    {
        this.pool = pool;
        poolIndex = initialPoolIndex;
        Elements = pool.TakeFromPoolIndex(initialPoolIndex);
        // Masking with length - 1 equals a remainder only because the length is a power of two:
        // with length 8 the mask is 7, and position 9 lands in slot 1.
        capacityMask = Elements.Length - 1;
    }

    public int Count { get; private set; }

    /// <summary>The ring slot of the first element.</summary>
    public int FirstIndex { get; private set; }

    /// <summary>The ring slot of the last element; in an empty queue, the slot before the first.</summary>
    public readonly int LastIndex => (FirstIndex + Count - 1) & capacityMask;

    // How many of the elements lie before the ring wraps.
    private readonly int UnwrappedCount => Math.Min(Count, Elements.Length - FirstIndex);

    /// <summary>The element that many places after the first.</summary>
    public readonly T this[int index]
    {
        get => Elements[(FirstIndex + index) & capacityMask];
        set => Elements[(FirstIndex + index) & capacityMask] = value;
    }

    public void Enqueue(T element)
    {
        GrowIfFull();
        // The indexer receives the count before the increment, which is the first free place
        // behind the last element.
        this[Count++] = element;
    }

    /// <summary>
    /// Passing by value copies the element before growth clears the old ring, in which the
    /// reference may point.
    /// </summary>
    public void Enqueue(ref T element) => Enqueue(element);

    public void EnqueueFirst(T element)
    {
        GrowIfFull();
        // Stepping back from slot 0 wraps to the end: -1 & 7 is 7.
        FirstIndex = (FirstIndex - 1) & capacityMask;
        Elements[FirstIndex] = element;
        Count++;
    }

    public void EnqueueFirst(ref T element) => EnqueueFirst(element);

    public T Dequeue() => TryDequeue(out var element) ? element : throw Empty();

    public T DequeueLast() => TryDequeueLast(out var element) ? element : throw Empty();

    public bool TryDequeue(out T element)
    {
        if (!TryTake(FirstIndex, out element))
            return false;
        // TryTake has already lowered Count, so only the start has to move.
        FirstIndex = (FirstIndex + 1) & capacityMask;
        return true;
    }

    /// <summary>
    /// FirstIndex stays put, since lowering Count alone moves the end back.
    /// </summary>
    public bool TryDequeueLast(out T element) => TryTake(LastIndex, out element);

    public readonly void CopyTo(T[] array, int arrayIndex)
    {
        // An empty queue returns before the target array or index is looked at.
        if (Count <= 0)
            return;
        var unwrapped = UnwrappedCount;
        // Two runs restore queue order. With length 8, FirstIndex 6 and Count 5, slots 6 and 7 go
        // first, then 0 to 2.
        Array.Copy(Elements, FirstIndex, array, arrayIndex, unwrapped);
        Array.Copy(Elements, 0, array, arrayIndex + unwrapped, Count - unwrapped);
    }

    public void Clear()
    {
        var unwrapped = UnwrappedCount;
        Array.Clear(Elements, FirstIndex, unwrapped);
        Array.Clear(Elements, 0, Count - unwrapped);
        FastClear();
    }

    /// <summary>Empties the queue without resetting its slots.</summary>
    public void FastClear() => (FirstIndex, Count) = (0, 0);

    /// <inheritdoc cref="QuickList{T}.Compact"/>
    public void Compact()
    {
        var smallest = BufferPool<T>.GetPoolIndex(Count);
        if (smallest != poolIndex)
            Resize(smallest);
    }

    /// <inheritdoc cref="QuickList{T}.Dispose"/>
    public void Dispose()
    {
        Clear();
        pool.GiveBack(Elements, poolIndex);
    }

    public readonly Enumerator GetEnumerator() => new(Elements, Count, FirstIndex);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static InvalidOperationException Empty() => new("The queue is empty.");

    /// <summary>
    /// Empties one slot and lowers Count, leaving FirstIndex to the caller. Count is tested before
    /// the slot is touched, so the LastIndex of an empty queue does no harm.
    /// </summary>
    private bool TryTake(int slot, out T element)
    {
        element = default!;
        if (Count <= 0)
            return false;
        (element, Elements[slot]) = (Elements[slot], element);
        Count--;
        return true;
    }

    private void GrowIfFull()
    {
        if (Count == Elements.Length)
            Resize(poolIndex + 1);
    }

    private void Resize(int newPoolIndex)
    {
        var old = this;
        // Replacing the whole struct is what lets the readonly mask and pool index change with the
        // array. FirstIndex restarts at 0, matching the unwrapped order that CopyTo writes.
        this = new QuickQueue<T>(pool, newPoolIndex) { Count = old.Count };
        old.CopyTo(Elements, 0);
        // Must follow the copy, because disposing clears the old array before giving it back under
        // its own pool index.
        old.Dispose();
    }

    /// <inheritdoc cref="QuickList{T}.Enumerator"/>
    public struct Enumerator(T[] backingArray, int count, int firstIndex) : IEnumerator<T>
    {
        private int index = -1;

        /// <summary>
        /// Derives the mask from the captured array, so a later resize of the queue does not affect
        /// the wrapping here.
        /// </summary>
        public readonly T Current => backingArray[(index + firstIndex) & (backingArray.Length - 1)];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++index < count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
