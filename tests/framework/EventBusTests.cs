/*
 * Tests when and in what order EventBus delivers events and posted work. Handlers write what they
 * hear into one list, and the tests compare it before and after stepping the loop, since fired
 * events wait for a step. Ping carries text and comes from ReferencePool, which makes the return
 * of a delivered event visible.
 */
using Kelvane.Framework.Events;
using Kelvane.Testing;

namespace Kelvane.Framework.Tests;

public sealed class EventBusTests : IDisposable
{
    private readonly TestLoop t = new();
    /// <summary>
    /// Field initialisers run in written order, so the loop exists before the scene is built.
    /// </summary>
    private readonly EventBus bus = FrameworkScene.Build().GetInChildren<EventBus>()!;
    private readonly List<string> heard = [];

    public void Dispose() => t.Dispose();

    [Fact]
    public void Events_wait_for_the_frame_reach_their_own_type_and_return_to_the_pool()
    {
        bus.Subscribe<Ping>((sender, e) => heard.Add($"{sender} {e.Text}"));
        bus.Subscribe(BusEvent.IdOf<Pong>(), (_, _) => heard.Add("pong"));
        var record = Ping.Of("one");
        bus.Fire("me", record);
        Assert.Empty(heard);

        t.Step();
        Assert.Equal(["me one"], heard);
        // After delivery the record has been cleared and given back, so a handler must not keep
        // the event for later. Giving it back twice throws.
        Assert.Equal("", record.Text);
        Assert.Throws<FrameworkException>(() => ReferencePool.GiveBack(record));
        Assert.Same(record, ReferencePool.Take<Ping>());
    }

    [Fact]
    public void Handlers_may_throw_unsubscribe_subscribe_and_fire_during_dispatch()
    {
        bus.Subscribe<Ping>(First);
        bus.Subscribe<Ping>(Removed);
        bus.Subscribe<Ping>((_, e) => heard.Add($"kept {e.Text}"));
        bus.Fire(null, Ping.Of("1"));
        bus.Fire(null, Ping.Of("2"));

        // First throws on event 1, yet "kept" still hears it. Removed is dropped before its turn,
        // and the handler added during event 1 starts with event 2. Event 3, fired during
        // dispatch, waits for the next step.
        t.Step();
        Assert.Equal(["kept 1", "kept 2", "added 2"], heard);
        t.Step();
        Assert.Equal(["kept 3", "added 3"], heard[3..]);
        Assert.Single(t.Errors);

        void First(object? sender, Ping e)
        {
            // A method group may become a new delegate at each use, so the bus has to match
            // handlers by equality, not by reference.
            bus.Unsubscribe<Ping>(First);
            bus.Unsubscribe<Ping>(Removed);
            bus.Subscribe<Ping>((_, e) => heard.Add($"added {e.Text}"));
            bus.Fire(null, Ping.Of("3"));
            throw new InvalidOperationException();
        }

        void Removed(object? sender, Ping e) => heard.Add("removed");
    }

    [Fact]
    public void Posted_work_runs_in_its_place_among_the_events_or_at_once_and_may_throw()
    {
        bus.Subscribe<Ping>((_, e) => heard.Add(e.Text));
        bus.Fire(null, Ping.Of("before"));
        bus.Post(() => heard.Add("work"));
        bus.Post(() => throw new InvalidOperationException());
        bus.Fire(null, Ping.Of("after"));
        Assert.Empty(heard);

        t.Step();
        // The work that throws is logged as one error and does not hold back "after".
        Assert.Equal(["before", "work", "after"], heard);
        Assert.Single(t.Errors);

        // With nothing waiting, the work has nothing to follow and does not wait for the next frame.
        bus.Post(() => heard.Add("at once"));
        Assert.Equal("at once", heard[^1]);
    }

    [Fact]
    public void Events_from_other_threads_arrive_once_and_in_order()
    {
        bus.Subscribe<Ping>((sender, e) => heard.Add($"{sender} {e.Text}"));
        var numbers = Enumerable.Range(0, 2000).ToList();
        // Four threads fire 2000 events apiece and also take records from the pool at the same
        // time. The handler runs while the loop steps, so the list itself needs no lock.
        foreach (var name in "abcd")
            new Thread(() => numbers.ForEach(i => bus.Fire(name, Ping.Of($"{i}")))).Start();

        t.StepUntil(() => heard.Count >= 8000);
        // Threads may interleave freely; order is checked per sender, by the first letter of the
        // line.
        Assert.All("abcd", name => Assert.Equal(numbers.Select(i => $"{name} {i}"), heard.Where(h => h[0] == name)));
    }

    private sealed class Ping : BusEvent
    {
        public string Text { get; private set; } = "";

        public static Ping Of(string text)
        {
            var record = ReferencePool.Take<Ping>();
            record.Text = text;
            return record;
        }

        public override void Clear() => Text = "";
    }

    private sealed class Pong : BusEvent
    {
        public override void Clear() { }
    }
}
