using System.Buffers;
using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>The stack of a tree walk. It starts in the caller's frame and moves to a rented array if it must.</summary>
internal ref struct WalkStack<T>(Span<T> initial)
    where T : unmanaged
{
    private Span<T> items = initial;
    private T[]? rented;
    private int count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(T item)
    {
        if (count == items.Length)
            Grow();
        items[count++] = item;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryPop(out T item)
    {
        var any = count > 0;
        item = any ? items[--count] : default;
        return any;
    }

    public readonly void Dispose()
    {
        if (rented is not null)
            ArrayPool<T>.Shared.Return(rented);
    }

    private void Grow()
    {
        var larger = ArrayPool<T>.Shared.Rent(count * 2);
        items.CopyTo(larger);
        Dispose();
        items = rented = larger;
    }
}
