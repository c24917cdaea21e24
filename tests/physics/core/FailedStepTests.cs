/*
 * Checks what is left after a step of the space throws: the bodies, the awake flags and the
 * refusal of further steps. FortyBoxes builds the same scene each time, some steps let it settle
 * into contact, and then a Trap, a Gust or a FailingLooper throws at a chosen point. The state
 * hash taken before or after the failure is compared with that of another run or of the last whole
 * step. A space that has failed cannot step again, so each failure needs a space of its own.
 */
using System.Runtime.CompilerServices;
using Kelvane.Physics.Character.Fields;

namespace Kelvane.Physics.Tests.Core;

public class FailedStepTests
{
    private const string Thrown = "The game's handler fails.";
    /// <summary>
    /// Number of whole steps before the failure is allowed, so that boxes are already moving and
    /// touching when it comes.
    /// </summary>
    private const int Arming = 30;

    /// <summary>
    /// Crosses every place with every looper, so that each pair is a test case of its own. The
    /// words must match those passed to Trap.Spring, except for "overflow", which Land handles
    /// itself.
    /// </summary>
    public static IEnumerable<object[]> PlacesAndLoopers =>
        from place in (string[])
            [
                "immediate event",
                "deferred event",
                "during forces",
                "before narrow phase",
                "before solver",
                "before position update",
                "end of time step",
                "end of frame",
                "force field",
                "position updated",
                "overflow",
            ]
        from looper in (string[])["workers 1", "workers 4", .. Loopers.Names]
        select (object[])[place, looper];

    [Theory]
    [MemberData(nameof(PlacesAndLoopers))]
    public void A_failed_step_leaves_the_state_of_one_thread_and_the_space_refuses_to_step_on(
        string place,
        string looperName
    )
    {
        // The run without a looper sets the standard for the one with a looper.
        var alone = Land(place, looper: null);
        // The message is cut at the first " (", so that details added in brackets do not matter.
        Assert.Equal(place == "overflow" ? "Negative value passed to Sqrt" : Thrown, alone.Failure.Split(" (")[0]);
        // The two event places are armed from the start and may fail from step 2 on, the others
        // from step 30 on. The upper bound is 70 for both.
        Assert.InRange(alone.FailedAt, place.EndsWith("event") ? 2 : Arming, Arming + 40);

        var looper = Loopers.Create(looperName);
        // Comparing the tuples covers the failing step, the message, the hash and the awake flags
        // at once.
        Assert.Equal(alone, Land(place, looper));
        (looper as IDisposable)?.Dispose();
    }

    [Fact]
    public void Without_a_looper_a_failed_step_leaves_the_bodies_as_the_step_found_them()
    {
        var at = new List<ulong>();
        var outcome = Land("before position update", looper: null, afterStep: at.Add);
        // The last hash collected is that of step 29, the last whole one. Step 30 failed, and its
        // changes must be gone.
        Assert.Equal(at[^1], outcome.After);
        Assert.Equal(Arming, outcome.FailedAt);
    }

    /// <summary>
    /// Forty boxes fall onto the ground, and one place of the step fails once. Gives the step that failed, the first
    /// message, the state after it and whether each box was awake, and checks that later steps are refused.
    /// </summary>
    private static (int FailedAt, string Failure, ulong After, string Awake) Land(
        string place,
        IParallelLooper? looper,
        Action<ulong>? afterStep = null
    )
    {
        var (space, boxes) = FortyBoxes(looper);
        var trap = new Trap(place);
        space.Add(trap);
        var field = new Gust(boxes[17], trap);
        space.Add(field);
        boxes[21].PositionUpdated += _ => trap.Spring("position updated");
        // The immediate handler is attached only where it is tested. The deferred one is there for
        // all the other places, where Spring ignores it because the word does not match.
        var events = boxes[37].CollisionInformation.Events;
        if (place == "immediate event")
            events.DetectingInitialCollision += (_, _, _) => trap.Spring("immediate event");
        else
            events.InitialCollisionDetected += (_, _, _) => trap.Spring("deferred event");

        for (var step = 0; step < 100; step++)
        {
            // A first contact happens once and may come before step 30, so a trap for an event has
            // to be ready from the start.
            trap.Armed = step >= Arming || place.EndsWith("event");
            if (place == "overflow" && step == Arming)
            {
                // A spin so fast that the square of the turned orientation's length wraps around below zero.
                space.Add(
                    new Sphere(new FixVector3(1, 11, 1), 1, 1) { AngularVelocity = new FixVector3(100000000, 0, 0) }
                );
            }
            // The filter lets a refusal pass, meaning an InvalidOperationException with an inner
            // exception. A refusal with no failure before it would thus end the test as an error
            // instead of counting as the failure.
            try
            {
                space.Update();
                afterStep?.Invoke(space.StateHash());
            }
            catch (Exception failure) when (failure is not InvalidOperationException { InnerException: not null })
            {
                // Taken before the refused calls, so that the comparison below shows that they
                // change nothing either.
                var after = space.StateHash();
                var refused = Assert.Throws<InvalidOperationException>(space.Update);
                Assert.Same(failure, refused.InnerException);
                Assert.Contains(failure.Message, refused.Message);
                // The overload that takes a time has to refuse as well.
                Assert.Throws<InvalidOperationException>(() => space.Update(Scenes.GameStep));
                Assert.Equal(after, space.StateHash());
                // One digit for each box in order, so that a mismatch tells which box was awake in
                // only one of the runs.
                var awake = string.Concat(boxes.Select(box => box.ActivityInformation.IsActive ? '1' : '0'));
                return (step, failure.Message, after, awake);
            }
        }
        throw new InvalidOperationException("No step failed.");
    }

    [Theory]
    [MemberData(nameof(Loopers.EachName), MemberType = typeof(Loopers))]
    public void A_step_whose_looper_fails_in_any_of_its_loops_leaves_the_bodies_as_the_step_found_them(string name)
    {
        using var counting = new FailingLooper(Loopers.Create(name));
        var (space, _) = FortyBoxes(counting);
        space.Step(Arming);
        // Forgets the loops of the warm-up, so that the count covers exactly one step, the same
        // one that fails below.
        counting.Calls = 0;
        space.Update();
        var loops = counting.Calls;
        // With a count of zero the loop below would never run and the test would pass without
        // checking anything.
        Assert.InRange(loops, 5, 1000);

        for (var failing = 0; failing < loops; failing++)
        {
            using var looper = new FailingLooper(Loopers.Create(name));
            (space, _) = FortyBoxes(looper);
            space.Step(Arming);
            // The warm-up ran whole because FailingCall is still −1. Only now is the count set
            // back to 0 and the loop to fail chosen.
            var before = space.StateHash();
            (looper.Calls, looper.FailingCall) = (0, failing);

            var failure = Assert.Throws<ApplicationException>(space.Update);
            Assert.Equal(before, space.StateHash());
            Assert.Same(failure, Assert.Throws<InvalidOperationException>(space.Update).InnerException);
        }
    }

    [Theory]
    [MemberData(nameof(Loopers.EachName), MemberType = typeof(Loopers))]
    public void A_step_whose_looper_fails_in_the_shared_batch_sort_leaves_the_bodies_as_the_step_found_them(string name)
    {
        // Enough boxes resting apart on the ground that the solver's sort is shared out.
        using var looper = new FailingLooper(Loopers.Create(name));
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 60, 1, 60));
        // The 34 × 34 = 1156 boxes stand 1.5 apart and are 1 wide, so gaps of 0.5 keep them from
        // touching. Their centres run from −25 to 24.5, within the ground's ±30.
        for (var i = 0; i < 34 * 34; i++)
            space.Add(new Box(new FixVector3(i % 34 * 1.5m - 25, 0.5m, i / 34 * 1.5m - 25), 1, 1, 1, 1));
        space.Step(3);
        var before = space.StateHash();
        // Set after the three steps, so that these run whole. Target is the object to which the
        // loop's delegate is bound, and this picks the loops bound to a SolverBatches.
        looper.FailsIn = body => body.Target is SolverBatches;

        var failure = Assert.Throws<ApplicationException>(space.Update);
        Assert.Equal(before, space.StateHash());
        Assert.Same(failure, Assert.Throws<InvalidOperationException>(space.Update).InnerException);
    }

    public static TheoryData<string> NoLooperAndEachName => ["none", "workers 1", .. Loopers.Names];

    [Theory]
    [MemberData(nameof(NoLooperAndEachName))]
    public void A_failed_step_undoes_what_a_handler_of_the_deactivation_stage_did(string name)
    {
        var looper = Loopers.CreateOrNone(name);
        var (space, boxes) = FortyBoxes(looper);
        space.Step(Arming);
        // This trap springs later in the step than the deactivation stage, so the handler below
        // has already changed two bodies when the step fails.
        var trap = new Trap("before solver") { Armed = true };
        space.Add(trap);
        // A body at rest that no step has seen yet: the deactivation stage of the next step makes it a candidate for
        // sleep, and the game's handler pushes the last box and moves the first.
        var post = new Box(new FixVector3(30, 0.5m, 30), 1, 1, 1);
        var pushed = false;
        post.ActivityInformation.BecameDeactivationCandidate += _ =>
        {
            pushed = true;
            boxes[^1].LinearVelocity = new FixVector3(0, 5, 0);
            boxes[0].Position += new FixVector3(0, 1, 0);
        };
        space.Add(post);
        // Taken once the post and the trap are in the space, since the hash has to describe what
        // the failing step starts from.
        var before = space.StateHash();

        Assert.Throws<ApplicationException>(space.Update);
        // Without the push there would be nothing to undo, and equal hashes would prove nothing.
        Assert.True(pushed);
        Assert.Equal(before, space.StateHash());
        (looper as IDisposable)?.Dispose();
    }

    [Theory]
    [MemberData(nameof(NoLooperAndEachName))]
    public void A_body_that_a_handler_adds_during_a_failed_step_is_left_as_it_was_added(string name)
    {
        var looper = Loopers.CreateOrNone(name);
        var (space, boxes) = FortyBoxes(looper);
        space.Step(Arming);
        // The trap springs while the positions are updated side by side, so how far the step got differs by looper.
        var trap = new Trap("position updated") { Armed = true };
        boxes[21].PositionUpdated += _ => trap.Spring("position updated");
        // The dropper adds its box during the forces stage, before the positions are updated and
        // the trap springs.
        var dropper = new Dropper(space);
        space.Add(dropper);
        var before = space.StateHash();

        Assert.Throws<ApplicationException>(space.Update);
        var dropped = Assert.IsType<Box>(dropper.Dropped);
        // Gravity and motion of the failed step must leave no trace on the new box: it still has
        // the position and velocity it was built with.
        Assert.Equal((Dropper.At, Dropper.Velocity), (dropped.Position, dropped.LinearVelocity));
        Assert.Equal((FixQuaternion.Identity, FixVector3.Zero), (dropped.Rotation, dropped.AngularVelocity));
        // The earlier hash knows nothing of the dropped box, so the box has to go before the two
        // can be compared.
        space.Remove(dropped);
        Assert.Equal(before, space.StateHash());
        (looper as IDisposable)?.Dispose();
    }

    [Fact]
    public void A_space_that_steps_holds_no_entity_that_was_taken_out_of_it()
    {
        var (space, boxes) = FortyBoxes(looper: null);
        space.Step(Arming);
        var gone = TakeOut(space, boxes, 10);
        // Only references that outlast these two steps count as held by the space.
        space.Step(2);
        // The second collection frees what finalizers still held during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, box => Assert.False(box.IsAlive));
        // Without this the space itself could be collected early, and the boxes would be gone for
        // the wrong reason.
        GC.KeepAlive(space);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the caller's frame holds a box, which
    /// would keep it alive through the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] TakeOut(Space space, List<Box> boxes, int count)
    {
        // The slice is a list of its own, so cutting the same boxes out of the caller's list
        // leaves it whole.
        var gone = boxes[^count..];
        boxes.RemoveRange(boxes.Count - count, count);
        gone.ForEach(space.Remove);
        return [.. gone.Select(box => new WeakReference(box))];
    }

    /// <summary>
    /// Five layers of eight boxes, with every other layer shifted by 1.5 in z. Box 21, for example,
    /// is at x = 5 × 1.5 − 5 = 2.5, y = 1 + 2 × 1.2 = 3.4 and z = 0, right below box 37 at y = 5.8.
    /// The lowest layer starts half a unit above the ground.
    /// </summary>
    private static (Space Space, List<Box> Boxes) FortyBoxes(IParallelLooper? looper)
    {
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 40, 1, 40));
        var boxes = Enumerable
            .Range(0, 40)
            .Select(i => new Box(new FixVector3(i % 8 * 1.5m - 5, 1 + i / 8 * 1.2m, i / 8 % 2 * 1.5m), 1, 1, 1, 1))
            .ToList();
        boxes.ForEach(space.Add);
        return (space, boxes);
    }

    /// <summary>Passes loops on to another looper, but fails in the chosen one once half of its indices have run.</summary>
    private sealed class FailingLooper(IParallelLooper inner) : IParallelLooper, IDisposable
    {
        public int Calls { get; set; }

        /// <summary>
        /// Calls counts up from 0, so −1 matches no loop.
        /// </summary>
        public int FailingCall { get; set; } = -1;

        /// <summary>Fails in every loop whose body this picks, as well.</summary>
        public Func<Action<int>, bool>? FailsIn { get; set; }

        public int ThreadCount => inner.ThreadCount;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            // The number of a loop is its count before the increment, so the first one after a
            // reset is 0. With FailsIn unset the second test is null != true, which holds, and the
            // loop passes.
            if (Calls++ != FailingCall && FailsIn?.Invoke(loopBody) != true)
            {
                inner.ForLoop(startIndex, endIndex, loopBody);
                return;
            }
            // A loop from 0 to 7 is cut to 0 to 3. The changes made by that half are what the
            // space has to undo.
            inner.ForLoop(startIndex, startIndex + (endIndex - startIndex) / 2, loopBody);
            throw new ApplicationException("The looper fails.");
        }

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }

    /// <summary>Adds a moving box to the space, straight from a handler of the step, the first time it runs.</summary>
    private sealed class Dropper(Space space) : Updateable, IDuringForcesUpdateable
    {
        public static readonly FixVector3 At = new(0, 5, 0);
        public static readonly FixVector3 Velocity = new(1, 2, 3);

        public Box? Dropped { get; private set; }

        void IDuringForcesUpdateable.Update(Fix64 dt)
        {
            // Later steps must not add a second box, since the test looks at this one.
            if (Dropped is not null)
                return;
            Dropped = new Box(At, 1, 1, 1, 1) { LinearVelocity = Velocity };
            space.Add(Dropped);
        }
    }

    /// <summary>Fails once, in the named place, once armed.</summary>
    private sealed class Trap(string place)
        : Updateable,
            IDuringForcesUpdateable,
            IBeforeNarrowPhaseUpdateable,
            IBeforeSolverUpdateable,
            IBeforePositionUpdateUpdateable,
            IEndOfTimeStepUpdateable,
            IEndOfFrameUpdateable
    {
        /// <summary>
        /// 0 until the trap has sprung, then 1.
        /// </summary>
        private int sprung;

        public bool Armed { get; set; }

        public void Spring(string here)
        {
            // The exchange comes last, so calls that are unarmed or from another place do not use
            // up the trap. It gives 0 to one caller only, even when several threads arrive
            // together.
            if (Armed && here == place && Interlocked.Exchange(ref sprung, 1) == 0)
                throw new ApplicationException(Thrown);
        }

        /// <summary>
        /// The stage interfaces share the same Update signature. Implementing each one explicitly
        /// lets a single object tell the stages apart.
        /// </summary>
        void IDuringForcesUpdateable.Update(Fix64 dt) => Spring("during forces");

        void IBeforeNarrowPhaseUpdateable.Update(Fix64 dt) => Spring("before narrow phase");

        void IBeforeSolverUpdateable.Update(Fix64 dt) => Spring("before solver");

        void IBeforePositionUpdateUpdateable.Update(Fix64 dt) => Spring("before position update");

        void IEndOfTimeStepUpdateable.Update(Fix64 dt) => Spring("end of time step");

        void IEndOfFrameUpdateable.Update(Fix64 dt) => Spring("end of frame");
    }

    /// <summary>Lifts every body a little, and fails on one of them where the trap says.</summary>
    private sealed class Gust(Entity failing, Trap trap) : ForceField(new InfiniteForceFieldShape())
    {
        /// <summary>
        /// The lift acts in every run of Land, whichever place fails, so the scene is the same for
        /// all of them.
        /// </summary>
        protected override void CalculateImpulse(Entity e, Fix64 dt, out FixVector3 impulse)
        {
            if (e == failing)
                trap.Spring("force field");
            impulse = new FixVector3(0, 0.01m, 0);
        }
    }
}
