/*
 * Hands out free objects from the front of a deque and makes a new one when none can be taken.
 * Take, GiveBack and Clear use the deque's plain operations, whereas Initialize uses the Unsafe
 * ones and must not overlap with other use of the pool.
 */
using Kelvane.Containers.Collections;

namespace Kelvane.Containers.Pools;

/// <summary>An object pool for any thread: first in, first out.</summary>
public sealed class LockingResourcePool<T> : ResourcePool<T>
    where T : class, new()
{
    private readonly ConcurrentDeque<T> stack;

    public LockingResourcePool()
        : this(DefaultResourceCount) { }

    public LockingResourcePool(int initialResourceCount, Action<T>? initializer = null)
    {
        // Must be set before Initialize, which applies it to the objects it creates.
        InstanceInitializer = initializer;
        stack = new ConcurrentDeque<T>(initialResourceCount);
        Initialize(initialResourceCount);
    }

    public override int Count => stack.Count;

    public override T Take() => stack.TryDequeueFirst(out var item) ? item : CreateNewResource();

    public override void GiveBack(T item) => stack.Enqueue(item);

    public override void Initialize(int initialResourceCount)
    {
        while (stack.Count > initialResourceCount && stack.TryUnsafeDequeueFirst(out _)) { }
        // Runs before new objects are made, since CreateNewResource applies the initializer
        // itself: with 3 free and 5 wanted, each of the 5 gets it once.
        for (var i = 0; i < stack.Count; i++)
            InstanceInitializer?.Invoke(stack[i]);
        while (stack.Count < initialResourceCount)
            stack.UnsafeEnqueue(CreateNewResource());
    }

    public override void Clear()
    {
        while (stack.TryDequeueFirst(out _)) { }
    }
}
