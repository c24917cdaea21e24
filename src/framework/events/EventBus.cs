using Kelvane.Engine;

namespace Kelvane.Framework.Events;

/// <summary>Queues events from any thread, and delivers them on the main thread once a frame.</summary>
/// <remarks>
/// Handlers are called in the order they subscribed. One that is removed during dispatch is not called again; one that
/// is added hears the events after the current one. An event that a handler fires waits for the next frame.
/// </remarks>
public sealed class EventBus : FrameworkComponent, IFrameworkModule
{
    private readonly Dictionary<int, Subscription[]> subscriptions = [];
    private readonly Queue<(object? Sender, BusEvent? Record, Action? Work)> queue = [];

    FrameStage IFrameworkModule.Stage => FrameStage.Events;

    public void Subscribe<T>(EventHandler<T> handler)
        where T : BusEvent => Add(BusEvent.IdOf<T>(), new Subscription(handler, (sender, e) => handler(sender, (T)e)));

    public void Subscribe(int id, EventHandler<BusEvent> handler) => Add(id, new Subscription(handler, handler));

    /// <summary>Removes one subscription of the handler, if it has any.</summary>
    public void Unsubscribe<T>(EventHandler<T> handler)
        where T : BusEvent => Remove(BusEvent.IdOf<T>(), handler);

    /// <inheritdoc cref="Unsubscribe{T}"/>
    public void Unsubscribe(int id, EventHandler<BusEvent> handler) => Remove(id, handler);

    public void Fire(object? sender, BusEvent record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (queue)
            queue.Enqueue((sender, record, null));
    }

    /// <summary>
    /// Runs the work after the events fired before it: at once when none is waiting, so that it costs no frame, and
    /// otherwise on the main thread behind them, as an event would be.
    /// </summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (queue)
        {
            if (queue.Count > 0)
            {
                queue.Enqueue((null, null, work));
                return;
            }
        }
        work();
    }

    void IFrameworkModule.Update(float elapseSeconds, float realElapseSeconds)
    {
        int left;
        lock (queue)
            left = queue.Count;
        for (; left > 0 && TryTake(out var next); left--)
        {
            if (next.Work is { } work)
                Log.Guard(work);
            else
                Dispatch(next.Sender, next.Record!);
        }
    }

    // What the forms and procedures fired as they shut down is still delivered.
    void IFrameworkModule.Shutdown()
    {
        ((IFrameworkModule)this).Update(0, 0);
        subscriptions.Clear();
        lock (queue)
            queue.Clear();
    }

    private bool TryTake(out (object? Sender, BusEvent? Record, Action? Work) next)
    {
        lock (queue)
            return queue.TryDequeue(out next);
    }

    private void Dispatch(object? sender, BusEvent record)
    {
        foreach (var subscription in SubscribersOf(record.Id))
        {
            if (!subscription.IsRemoved)
                Log.Guard((subscription, sender, record), static e => e.subscription.Call(e.sender, e.record));
        }
        Log.Guard<IPooled>(record, ReferencePool.GiveBack);
    }

    private Subscription[] SubscribersOf(int id) => subscriptions.GetValueOrDefault(id, []);

    private void Add(int id, Subscription subscription) => subscriptions[id] = [.. SubscribersOf(id), subscription];

    private void Remove(int id, Delegate handler)
    {
        if (Array.FindLast(SubscribersOf(id), each => each.Handler.Equals(handler)) is not { } found)
            return;
        found.IsRemoved = true;
        subscriptions[id] = Array.FindAll(SubscribersOf(id), each => each != found);
    }

    private sealed class Subscription(Delegate handler, EventHandler<BusEvent> call)
    {
        public Delegate Handler => handler;

        public EventHandler<BusEvent> Call => call;

        public bool IsRemoved { get; set; }
    }
}
