using System.Collections.Concurrent;

namespace Kelvane.Engine;

/// <summary>Queues continuations from any thread until the next frame runs them.</summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> posted = new();

    public override void Post(SendOrPostCallback callback, object? state) => posted.Enqueue((callback, state));

    public override void Send(SendOrPostCallback callback, object? state)
    {
        if (Current != this)
            throw new NotSupportedException("Another thread cannot wait for the main thread; post the work instead.");
        callback(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Work that is posted meanwhile waits for the next call, so a yielding loop cannot stall a frame.
    /// </summary>
    public void RunPosted()
    {
        for (var left = posted.Count; left > 0 && posted.TryDequeue(out var work); left--)
            Log.Guard(work, static work => work.Callback(work.State));
    }

    public Scope Enter()
    {
        var scope = new Scope(Current);
        SetSynchronizationContext(this);
        return scope;
    }

    public readonly struct Scope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SetSynchronizationContext(previous);
    }
}
