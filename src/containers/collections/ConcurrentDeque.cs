using SpinLock = Kelvane.Containers.Threading.SpinLock;

namespace Kelvane.Containers.Collections;

/// <summary>A growable ring that any thread may append to, and take from at either end.</summary>
/// <remarks>The "Unsafe" twins skip the lock, for phases in which one thread has the deque to itself.</remarks>
public sealed class ConcurrentDeque<T>(int capacity)
{
    private readonly SpinLock locker = new();
    private T[] array = new T[capacity];
    private int firstIndex;

    public ConcurrentDeque()
        : this(16) { }

    /// <summary>Read without the lock, so only a snapshot.</summary>
    public int Count { get; private set; }

    /// <summary>The item that many places behind the first. Not locked.</summary>
    internal T this[int offset] => array[Slot(offset)];

    public void Enqueue(T item)
    {
        using (locker.Hold())
            UnsafeEnqueue(item);
    }

    public void UnsafeEnqueue(T item)
    {
        if (Count == array.Length)
            Grow();
        array[Slot(Count)] = item;
        Count++;
    }

    public bool TryDequeueFirst(out T item)
    {
        using (locker.Hold())
            return TryUnsafeDequeueFirst(out item);
    }

    public bool TryDequeueLast(out T item)
    {
        using (locker.Hold())
            return TryUnsafeDequeueLast(out item);
    }

    public bool TryUnsafeDequeueFirst(out T item)
    {
        if (!TryTake(0, out item))
            return false;
        firstIndex = Slot(1);
        return true;
    }

    public bool TryUnsafeDequeueLast(out T item) => TryTake(Count - 1, out item);

    public override string ToString() => $"Count: {Count}";

    private int Slot(int offset)
    {
        var slot = firstIndex + offset;
        return slot < array.Length ? slot : slot - array.Length;
    }

    private bool TryTake(int offset, out T item)
    {
        if (Count <= 0)
        {
            item = default!;
            return false;
        }
        var slot = Slot(offset);
        item = array[slot];
        array[slot] = default!;
        Count--;
        return true;
    }

    private void Grow()
    {
        var grown = new T[Math.Max(4, 2 * array.Length)];
        var unwrapped = array.Length - firstIndex;
        Array.Copy(array, firstIndex, grown, 0, unwrapped);
        Array.Copy(array, 0, grown, unwrapped, firstIndex);
        array = grown;
        firstIndex = 0;
    }
}
