/*
 * Keeps pending node numbers last in, first out. Pushes fill the caller's span; once that is full,
 * Grow moves the items to a rented array, which Dispose returns when the walk ends.
 */
using System.Buffers;
using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Trees;

/// <summary>The nodes that a walk has yet to visit. It starts on the call stack and moves to a pooled array.</summary>
internal ref struct NodeStack(Span<int> initialStorage)
{
    private Span<int> items = initialStorage;
    private int[]? rented;
    private int count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(int node)
    {
        if (count == items.Length)
            Grow();
        items[count++] = node;
    }

    /// <summary>
    /// The second node comes out first: after Push(4, 7), TryPop gives 7, then 4.
    /// </summary>
    public void Push(int first, int second)
    {
        Push(first);
        Push(second);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryPop(out int node)
    {
        bool any = count > 0;
        node = any ? items[--count] : 0;
        return any;
    }

    /// <summary>
    /// Call it once, at the end: the field keeps its reference, so a second call would return the
    /// same array twice.
    /// </summary>
    public readonly void Dispose()
    {
        if (rented is not null)
            ArrayPool<int>.Shared.Return(rented);
    }

    private void Grow()
    {
        var larger = ArrayPool<int>.Shared.Rent(count * 2);
        items.CopyTo(larger);
        // Only after the copy may the old array go back, since the pool can then rent it to
        // someone else.
        Dispose();
        items = rented = larger;
    }
}
