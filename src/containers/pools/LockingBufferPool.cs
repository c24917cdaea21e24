using SpinLock = Kelvane.Containers.Threading.SpinLock;

namespace Kelvane.Containers.Pools;

/// <summary>An array pool that any thread may take from and give back to.</summary>
public sealed class LockingBufferPool<T> : BufferPool<T>
{
    private readonly SpinLock locker = new();

    public override T[] TakeFromPoolIndex(int poolIndex)
    {
        using (locker.Hold())
            return base.TakeFromPoolIndex(poolIndex);
    }

    public override void GiveBack(T[] buffer, int poolIndex)
    {
        using (locker.Hold())
            base.GiveBack(buffer, poolIndex);
    }
}
