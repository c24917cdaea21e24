namespace Kelvane.Lockstep.Memory;

/// <summary>One <see cref="NativePool"/> for each block size, for the whole process. It takes no lock.</summary>
public class NativeFactory
{
    private static readonly Dictionary<int, NativePool> pools = [];

    /// <summary>The bytes held in idle blocks.</summary>
    public static long MemSize => pools.Values.Sum(pool => (long)pool.MemSize);

    /// <summary>The first request for a size decides whether its pool owns its blocks.</summary>
    public static NativePool GetPool(int size, bool isAutoPtr = false)
    {
        if (!pools.TryGetValue(size, out var pool))
            pools[size] = pool = new NativePool(size, isAutoPtr);
        return pool;
    }

    public static void Clear()
    {
        foreach (var pool in pools.Values)
            pool.Clear();
    }
}
