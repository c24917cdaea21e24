/*
 * Keeps free objects on a plain Stack without locking, creates one when Take finds it empty, and
 * holds no record of the objects that are out.
 */
namespace Kelvane.Containers.Pools;

/// <summary>An object pool for one thread: last in, first out.</summary>
public sealed class UnsafeResourcePool<T> : ResourcePool<T>
    where T : class, new()
{
    private readonly Stack<T> stack;

    public UnsafeResourcePool()
        : this(DefaultResourceCount) { }

    public UnsafeResourcePool(int initialResourceCount, Action<T>? initializer = null)
    {
        InstanceInitializer = initializer;
        stack = new Stack<T>(initialResourceCount);
        Initialize(initialResourceCount);
    }

    public override int Count => stack.Count;

    public override T Take() => stack.TryPop(out var item) ? item : CreateNewResource();

    public override void GiveBack(T item) => stack.Push(item);

    public override void Initialize(int initialResourceCount)
    {
        while (stack.Count > initialResourceCount)
            stack.Pop();
        // New objects are added only afterwards, as they get the initializer on creation. The
        // initializer must not take from or give back to this pool here, since Stack's enumerator
        // throws once the stack has changed.
        foreach (var item in stack)
            InstanceInitializer?.Invoke(item);
        while (stack.Count < initialResourceCount)
            stack.Push(CreateNewResource());
    }

    public override void Clear() => stack.Clear();
}
