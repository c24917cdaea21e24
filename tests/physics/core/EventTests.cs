/*
 * Checks when and in which order collision events reach their handlers. Immediate events run
 * inside the step as things happen, while deferred ones are recorded and dispatched later in the
 * same update, provided that their manager is active, which takes a deferred handler. Handlers
 * write words into a shared log, and TakeLog turns these into one string to compare and empties
 * the log. Where no real collision is needed, RaisePairRemoved makes a record by hand, and the
 * next update of the space delivers it.
 */
using static Kelvane.Physics.Tests.Core.Fixtures;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class EventTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each one starts with an
    /// empty log.
    /// </summary>
    private readonly List<string> log = [];

    [Fact]
    public void Immediate_events_come_as_they_happen_and_deferred_ones_afterwards_by_kind()
    {
        // The ball reaches x = 0.5 and the cube starts at 0.495, so they overlap by 0.005 from the
        // first step.
        var (ball, cube) = (new Sphere(FixVector3.Zero, 0.5m, 1), Cube(0.995m, mass: 0));
        var space = Weightless(ball, cube);
        var events = ball.CollisionInformation.Events;
        void Log(string name, EntityCollidable sender, BroadPhaseEntry other)
        {
            Assert.Equal((ball.CollisionInformation, cube.CollisionInformation), (sender, other));
            log.Add(name);
        }
        events.CreatingPair += (sender, other, _) => Log("creating", sender, other);
        events.PairUpdating += (sender, other, _) => Log("updating", sender, other);
        events.CreatingContact += (sender, other, _, _) => Log("contacting", sender, other);
        events.PairTouching += (sender, other, _) => Log("touching", sender, other);
        events.DetectingInitialCollision += (sender, other, _) => Log("beginning", sender, other);
        events.RemovingContact += (sender, other, _, _) => Log("parting", sender, other);
        events.CollisionEnding += (sender, other, _) => Log("ending", sender, other);
        events.RemovingPair += (sender, other) => Log("removing", sender, other);
        // The handlers so far are all immediate. They must not activate the manager, for there is
        // nothing to dispatch later.
        Assert.False(events.IsActive);
        events.PairCreated += (sender, other, _) => Log("created", sender, other);
        events.PairUpdated += (sender, other, _) => Log("updated", sender, other);
        events.ContactCreated += (sender, other, _, _) => Log("contacted", sender, other);
        events.PairTouched += (sender, other, _) => Log("touched", sender, other);
        events.InitialCollisionDetected += (sender, other, _) => Log("begun", sender, other);
        // A depth of 0.005 times 1001 is 5.005, which the cast cuts to 5. With a factor of 1000,
        // the smallest rounding down would give 4.
        events.ContactRemoved += (sender, other, _, contact) =>
            Log($"parted({(int)(contact.PenetrationDepth * 1001)})", sender, other);
        events.CollisionEnded += (sender, other, _) => Log("ended", sender, other);
        events.PairRemoved += (sender, other) => Log("removed", sender, other);

        space.Update();
        // The deferred words come in another order than the handlers were added in above, which
        // shows that the kind of event decides.
        Assert.Equal(
            "creating updating contacting touching beginning contacted begun touched created updated",
            TakeLog()
        );
        ball.Position = new FixVector3(-9, 0, 0);
        space.Update();
        Assert.Equal("parting ending removing parted(5) ended removed", TakeLog());

        // Moving the ball back makes a new pair and new contacts, so an immediate handler that was
        // left behind would write to the log as well.
        events.RemoveAllEvents();
        ball.Position = FixVector3.Zero;
        space.Update();
        Assert.False(events.IsActive);
        Assert.Empty(log);
    }

    [Fact]
    public void The_newest_listener_is_served_first_and_may_remove_the_others()
    {
        Box[] cubes = [Cube(0), Cube(5), Cube(10)];
        var space = Weightless(cubes);
        foreach (var cube in cubes)
        {
            cube.CollisionInformation.Events.PairRemoved += (_, _) => log.Add($"{(int)cube.Position.x}");
            RaisePairRemoved(cube.CollisionInformation);
        }
        space.Update();
        Assert.Equal("10 5 0", TakeLog());

        // This handler is added behind the one that logs, so the newest cube still writes 10
        // before it takes all three out of the space. The records of the other two are then never
        // delivered.
        cubes[2].CollisionInformation.Events.PairRemoved += (_, _) => Array.ForEach(cubes, space.Remove);
        Array.ForEach(cubes, cube => RaisePairRemoved(cube.CollisionInformation));
        space.Update();
        Assert.Equal("10", TakeLog());
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "removed")]
    public void A_record_without_a_handler_is_dropped_only_if_its_manager_is_dispatched(
        bool staysActive,
        string expected
    )
    {
        var cube = Cube(0);
        var (space, events) = (Weightless(cube), cube.CollisionInformation.Events);
        // A handler of another deferred kind keeps the manager active. The first update then
        // dispatches it, finds nobody listening for the removal and drops the record. Without this
        // handler the manager is skipped, and the record waits until the second update.
        if (staysActive)
            events.PairTouched += (_, _, _) => { };
        events.PairRemoved += LogRemoval;
        // The record is made while its handler is attached. Removing the handler afterwards is
        // what leaves the record without a listener.
        RaisePairRemoved(cube.CollisionInformation);

        events.PairRemoved -= LogRemoval;
        space.Update();
        events.PairRemoved += LogRemoval;
        space.Update();

        Assert.Equal(expected, TakeLog());
    }

    [Fact]
    public void A_compound_is_dispatched_while_it_or_a_child_has_a_listener()
    {
        var body = new CompoundBody([new CompoundShapeEntry(new SphereShape(1))], 1, FixVector3.Zero);
        var space = Weightless(body);
        var (compound, child) = (body.CollisionInformation, body.CollisionInformation.Children[0].CollisionInformation);
        // The child's handler has to activate the compound too, since the child is dispatched
        // through it.
        child.Events.PairRemoved += LogRemoval;
        Assert.True(compound.Events.IsActive);
        child.Events.PairRemoved -= LogRemoval;
        Assert.False(compound.Events.IsActive);

        child.Events.PairRemoved += LogRemoval;
        compound.Events.PairRemoved += (_, _) => log.Add("compound");
        // The compound is raised first but logged last, so children are dispatched before their
        // compound, whatever the order of raising.
        RaisePairRemoved(compound);
        RaisePairRemoved(child);
        space.Update();
        Assert.Equal("removed compound", TakeLog());

        // The compound's own handler is still there, so losing the last one of a child must not
        // switch it off.
        child.Events.RemoveAllEvents();
        Assert.True(compound.Events.IsActive);
    }

    [Fact]
    public void The_dispatcher_refuses_changes_that_did_not_happen()
    {
        var (dispatcher, events) = (new DeferredEventDispatcher(), new CompoundEventManager());
        Refuses<ArgumentException>(
            "The event creator is managed by a different",
            () => dispatcher.RemoveEventCreator(events)
        );
        dispatcher.AddEventCreator(events);
        Refuses<ArgumentException>("The event creator is already managed", () => dispatcher.AddEventCreator(events));
        Refuses<ArgumentException>("The event creator not active", () => dispatcher.CreatorActivityChanged(events));
        // Adding the handler activates the manager, which reports this to the dispatcher by
        // itself. The same report made by hand is therefore one too many.
        events.PairRemoved += LogRemoval;
        Refuses<ArgumentException>(
            "The event creator was already active",
            () => dispatcher.CreatorActivityChanged(events)
        );
        Refuses<InvalidOperationException>("Cannot use a CompoundEventManager", dispatcher.Update);
    }

    [Fact]
    public void A_recycled_triangle_carries_nothing_over()
    {
        var used = PhysicsThreadResources.GetTriangleCollidable();
        Assert.Equal(0, used.Shape.CollisionMargin);
        used.Shape.CollisionMargin = 1;
        used.Shape.Sidedness = TriangleSidedness.Clockwise;
        // Leaves both a handler and an undelivered record on the triangle before it goes back to
        // the pool.
        used.Events.PairRemoved += LogRemoval;
        RaisePairRemoved(used);
        PhysicsThreadResources.GiveBack(used);

        Assert.Same(used, PhysicsThreadResources.GetTriangleCollidable());
        Assert.Equal((Fix64.Zero, TriangleSidedness.DoubleSided), (used.Shape.CollisionMargin, used.Shape.Sidedness));
        // A new handler is needed here, because a leftover record would be dropped unnoticed if
        // nobody were listening.
        used.Events.PairRemoved += LogRemoval;
        used.Events.DispatchEvents();
        Assert.Empty(log);
    }

    /// <summary>
    /// Passes the collidable as its own partner, so that a record can be made without any pair.
    /// </summary>
    private static void RaisePairRemoved(EntityCollidable collidable) => collidable.Events.OnPairRemoved(collidable);

    private void LogRemoval(EntityCollidable sender, BroadPhaseEntry other) => log.Add("removed");

    private string TakeLog()
    {
        var text = string.Join(' ', log);
        log.Clear();
        return text;
    }
}
