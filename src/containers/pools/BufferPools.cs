namespace Kelvane.Containers.Pools;

/// <summary>The process's array pools for one element type.</summary>
public static class BufferPools<T>
{
    [ThreadStatic]
    private static BufferPool<T>? threadPool;

    /// <summary>The pool that all threads share.</summary>
    public static LockingBufferPool<T> Locking { get; } = new();

    /// <summary>The calling thread's own pool.</summary>
    public static BufferPool<T> Thread => threadPool ??= new BufferPool<T>();
}
