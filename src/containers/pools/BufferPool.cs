using System.Numerics;

namespace Kelvane.Containers.Pools;

/// <summary>Recycles arrays for one thread. Pool index i holds arrays of 2^i elements.</summary>
public class BufferPool<T>
{
    public const int MaximumPoolIndex = 30;

    private readonly Stack<T[]>[] pools = new Stack<T[]>[MaximumPoolIndex + 1];

    public BufferPool()
    {
        for (var i = 0; i < pools.Length; i++)
            pools[i] = new Stack<T[]>();
    }

    /// <summary>The smallest pool index whose arrays hold that many elements.</summary>
    public static int GetPoolIndex(int count) => count <= 1 ? 0 : BitOperations.Log2((uint)count - 1) + 1;

    /// <summary>Takes an array, which may still hold what its last user left in it.</summary>
    public virtual T[] TakeFromPoolIndex(int poolIndex) =>
        pools[poolIndex].TryPop(out var buffer) ? buffer : new T[1 << poolIndex];

    /// <inheritdoc cref="TakeFromPoolIndex"/>
    public T[] Take(int minimumSize) => TakeFromPoolIndex(GetPoolIndex(minimumSize));

    /// <summary>Returns an array that came from a pool. It is neither cleared nor checked.</summary>
    public virtual void GiveBack(T[] buffer, int poolIndex) => pools[poolIndex].Push(buffer);

    /// <inheritdoc cref="GiveBack(T[], int)"/>
    public void GiveBack(T[] buffer) => GiveBack(buffer, GetPoolIndex(buffer.Length));

    /// <summary>Allocates arrays ahead of need. Never locked.</summary>
    public void EnsureBufferCount(int poolIndex, int count)
    {
        while (pools[poolIndex].Count < count)
            pools[poolIndex].Push(new T[1 << poolIndex]);
    }

    /// <summary>Drops all free arrays. Never locked.</summary>
    public void Clear()
    {
        foreach (var pool in pools)
            pool.Clear();
    }
}
