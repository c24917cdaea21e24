using System.Collections.Concurrent;

namespace Kelvane.Lockstep.Network;

/// <summary>Queues work from any thread until its owner runs it.</summary>
/// <remarks>The owner makes it the current context of its thread and calls <see cref="Update"/> every frame.</remarks>
public class OneThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Add(Action action) => queue.Enqueue(action);

    public override void Post(SendOrPostCallback callback, object? state) => Add(() => callback(state));

    /// <summary>Runs actions until none is left, those queued meanwhile included.</summary>
    public void Update()
    {
        while (queue.TryDequeue(out var action))
            action();
    }
}
