using System.Collections.Concurrent;

namespace Kelvane.Lockstep.Network;

/// <summary>Queues work from any thread until its owner runs it.</summary>
/// <remarks>The owner makes it the current context of its thread and calls <see cref="Update"/> every frame.</remarks>
public class OneThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<Action> queue = new();

    // Completed when the next update ends. Only the owner's thread touches it.
    private TaskCompletionSource? drained;

    public void Add(Action action) => queue.Enqueue(action);

    public override void Post(SendOrPostCallback callback, object? state) => Add(() => callback(state));

    /// <summary>Runs actions until none is left, those queued meanwhile included.</summary>
    public void Update()
    {
        while (queue.TryDequeue(out var action))
            action();

        var paused = drained;
        drained = null;
        paused?.SetResult();
    }

    /// <summary>Pauses a loop whose steps complete at once, so that the owner gets on with the frame.</summary>
    /// <remarks>Merely yielding would not do here: an update also runs what is posted while it runs.</remarks>
    internal static async Task GiveWay()
    {
        if (Current is OneThreadSynchronizationContext owner)
            await (owner.drained ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
        else
            await Task.Yield();
    }
}
