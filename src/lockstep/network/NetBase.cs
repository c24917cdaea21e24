namespace Kelvane.Lockstep.Network;

/// <summary>The base of channels, services, sessions and proxies.</summary>
/// <remarks>
/// None of them takes a lock. Use them on one thread, with a synchronization context installed that brings their
/// continuations back to it, such as <see cref="OneThreadSynchronizationContext"/>.
/// </remarks>
public class NetBase : IDisposable
{
    public long Id { get; set; }
    public bool IsDisposed { get; protected set; }

    public virtual void Dispose() { }
}
