/*
 * Checks how a space owns its objects and runs its update: the order of stages, the number of
 * steps for a given time, the handover of bodies and collidables between owners, and ray and
 * convex casts. Recorder is an updateable that logs once per step before the solver and once per
 * frame at the end, so its log shows how often and in what order updateables ran. Update() makes
 * one step; Update with an elapsed time turns that time into whole steps and keeps the remainder.
 * Tests that move an object between spaces remove it from the first before adding it to the
 * second.
 */
using static Kelvane.Physics.Tests.Core.Fixtures;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class SpaceTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collidable_handed_to_another_body_holds_that_body_up_and_lets_go_of_the_first(bool morph)
    {
        var first = new MorphableEntity(new BoxShape(1, 1, 1), 1) { Position = V(0, 0.5, 0) };
        var space = WithGround(first);
        // The steps let a contact pair with the ground form, so the handover below happens while
        // the collidable is in use.
        space.Step(3);

        // The collidable is fetched before the first body gives it up, by taking another one or by
        // leaving the space. Only then may a second body be built around it.
        var collidable = first.CollisionInformation;
        if (morph)
            first.CollisionInformation = new BoxShape(1, 1, 1).GetCollidableInstance();
        else
            space.Remove(first);
        first.Position = V(20, 0.5, 0);
        var second = new Entity(collidable, 1) { Position = V(0, 0.5, 0) };
        space.Add(second);
        space.Step(20);

        // The second body must rest where the first one stood, which shows that the ground now
        // holds it. The first must stay at x = 20, neither falling nor pushed by contacts of its
        // former collidable.
        AssertNear(V(0, 0.5, 0), second.Position, 0.05);
        AssertNear(V(20, 0.5, 0), first.Position, 0.05);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_moved_to_another_space_leaves_no_pair_behind(bool withItsGround)
    {
        var (ground, body) = (Ground(), new Box(V(0, 0.5, 0), 1, 1, 1, 1));
        var (first, second) = (WithGravity(ground, body), Weightless());
        first.Step(3);
        Assert.Single(first.NarrowPhase.Pairs);

        // When the ground moves too, both members of the pair are in the other space by the time
        // the first one steps, so it has to drop a pair of which it owns neither side.
        foreach (var moved in (Box[])(withItsGround ? [body, ground] : [body]))
        {
            first.Remove(moved);
            second.Add(moved);
        }
        first.Step();
        Assert.Empty(first.NarrowPhase.Pairs);
    }

    [Fact]
    public void An_update_runs_the_stages_in_their_fixed_order()
    {
        var space = new Space();
        // Buffered states are turned on so that their stages take part in the expected order.
        space.BufferedStates.Enabled = true;
        ProcessingStage[] order =
        [
            space.SpaceObjectBuffer,
            space.EntityStateWriteBuffer,
            space.DeactivationManager,
            space.ForceUpdater,
            space.DuringForcesUpdateables,
            space.BoundingBoxUpdater,
            space.BroadPhase,
            space.BeforeNarrowPhaseUpdateables,
            space.NarrowPhase,
            space.BeforeSolverUpdateables,
            space.Solver,
            space.BeforePositionUpdateUpdateables,
            space.PositionUpdater,
            space.BufferedStates.ReadBuffers,
            space.DeferredEventDispatcher,
            space.EndOfTimeStepUpdateables,
            space.BufferedStates.InterpolatedStates,
            space.EndOfFrameUpdateables,
        ];
        List<ProcessingStage> started = [],
            finished = [];
        foreach (var stage in order)
        {
            // The handlers record the stage objects themselves, so the comparison proves identity
            // as well as order.
            stage.Starting += () => started.Add(stage);
            stage.Finishing += () => finished.Add(stage);
        }

        // Passing exactly one step's duration yields a single step plus the interpolation stage,
        // so each stage appears once.
        space.Update(space.TimeStepSettings.TimeStepDuration);
        Assert.Equal(order, started);
        Assert.Equal(order, finished);

        started.Clear();
        space.Solver.Enabled = false;
        space.Update();
        // A disabled stage does not even raise Starting, and Update without an elapsed time skips
        // interpolation. The other stages keep their order.
        Assert.Equal(order.Except([space.Solver, space.BufferedStates.InterpolatedStates]), started);
    }

    /// <summary>
    /// Steps last 1, and at most three run per call. An elapsed 2.5 gives 2 steps and leaves 0.5;
    /// an elapsed 5 gives 3 and keeps the other 2 for later.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, 0.5)]
    [InlineData(2.5, 2, 0.5)]
    [InlineData(5, 3, 2)]
    public void Elapsed_time_runs_whole_steps_up_to_the_limit_and_keeps_the_rest(double elapsed, int steps, double left)
    {
        var recorder = new Recorder("r", []);
        var space = SteppedBy(1, recorder);

        space.Update((Fix64)elapsed);

        Assert.Equal(steps, recorder.Log.Count(entry => entry == "r step 1"));
        // The end-of-frame call comes once per Update, even in the row where no step runs.
        Assert.Single(recorder.Log, "r frame");
        Assert.Equal((Fix64)left, space.TimeStepSettings.AccumulatedTime);
    }

    [Fact]
    public void New_time_step_settings_reach_every_stage()
    {
        var (cube, recorder) = (Cube(0), new Recorder("r", []));
        var space = SteppedBy(1, cube, recorder);
        Assert.Equal(71582788, new TimeStepSettings().TimeStepDuration.RawValue);
        space.ForceUpdater.Gravity = FixVector3.Down;

        // The settings object is replaced after the stages were set up, so a stage that held on to
        // the old one would still step by 1.
        space.TimeStepSettings = new TimeStepSettings { TimeStepDuration = 2 };
        space.Update();

        // Velocity is updated before position: gravity of -1 over 2 gives speed -2, and moving at
        // that speed for 2 gives -4. The opposite order would leave the cube at 0.
        Assert.Equal(new FixVector3(0, -4, 0), cube.Position);
        Assert.Equal("r step 2", recorder.Log[0]);
        Assert.Same(space.TimeStepSettings, space.NarrowPhase.TimeStepSettings);
        Assert.Same(space.TimeStepSettings, space.Solver.TimeStepSettings);
    }

    [Fact]
    public void An_object_belongs_to_one_space_at_a_time()
    {
        var cube = Cube(0);
        var (home, other) = (SteppedBy(1, cube), SteppedBy(1));

        // Each manager guards its own membership, so the same cube is offered to the other space
        // and then to its stages directly, and each must refuse it.
        Refuses<ArgumentException>("The object belongs to some Space already", () => home.Add(cube));
        Refuses<ArgumentException>("The object belongs to some Space already", () => other.Add(cube));
        Refuses<ArgumentException>("The object does not belong to this space", () => other.Remove(cube));
        Refuses<ArgumentException>("Cannot add updateable", () => other.ForceUpdater.Add(cube));
        Refuses<ArgumentException>("Cannot remove updateable", () => other.ForceUpdater.Remove(cube));
        Refuses<ArgumentException>(
            "Updateable does not belong",
            () => other.ForceUpdater.ForceUpdateableBecomingDynamic(cube)
        );
        Refuses<ArgumentException>("Cannot add object to Integrator", () => other.PositionUpdater.Add(cube));
        Refuses<ArgumentException>(
            "Cannot remove object from this Integrator",
            () => other.PositionUpdater.Remove(cube)
        );
        Refuses<ArgumentException>(
            "Cannot add that member",
            () => other.DeactivationManager.Add(cube.ActivityInformation)
        );
        Refuses<ArgumentException>(
            "Cannot remove that member",
            () => other.DeactivationManager.Remove(cube.ActivityInformation)
        );
        Refuses<InvalidOperationException>("Entity already belongs", () => other.BufferedStates.Add(cube));
        Refuses<InvalidOperationException>("Entity does not belong", () => other.BufferedStates.Remove(cube));
        Assert.Throws<ArgumentNullException>(() => home.Add(null!));
        // Removing null is accepted silently, while adding null throws.
        home.Remove(null);
        Assert.Empty(other.Entities);

        home.Remove(cube);
        other.Add(cube);
        cube.LinearVelocity = FixVector3.Right;
        home.Update();
        other.Update();
        // Both spaces update with a step of 1, so a cube that the old space still moved would end
        // at x = 2.
        Assert.Equal(FixVector3.Right, cube.Position);
        Assert.Empty(home.Entities);
    }

    [Fact]
    public void Buffered_additions_and_removals_apply_in_order_at_the_next_step()
    {
        var (stays, leaves, space) = (Cube(0), Cube(5), SteppedBy(1));
        space.SpaceObjectBuffer.Add(leaves);
        space.SpaceObjectBuffer.Add(stays);
        // The removal concerns an object whose addition is still waiting in the same buffer, so it
        // works only if the entries are applied in the order they were made.
        space.SpaceObjectBuffer.Remove(leaves);
        Assert.Empty(space.Entities);

        space.Update();

        Assert.Same(stays, Assert.Single(space.Entities));
        Assert.Null(leaves.Space);
    }

    [Fact]
    public void Sequential_updateables_run_first_and_a_change_of_mode_goes_to_the_back()
    {
        List<string> log = [];
        Recorder a = new("a", log),
            b = new("b", log),
            c = new("c", log);
        var space = SteppedBy(1, a, b, c);
        // Runs one update and joins the first letters of the log. Each active recorder logs in the
        // step and again at the end of the frame, so each order appears twice: "bcabca" is "bca"
        // in both stages.
        string Order()
        {
            log.Clear();
            space.Update();
            return string.Concat(log.Select(entry => entry[0]));
        }

        a.IsUpdatedSequentially = false;
        Assert.Equal("bcabca", Order());
        // After these changes c is the only one still sequential, and a joins behind it although
        // it was added first. The parallel b runs last, which gives "cab".
        b.IsUpdatedSequentially = false;
        a.IsUpdatedSequentially = true;
        Assert.Equal("cabcab", Order());
        // A recorder that is not updating stays in the space but is passed over, and b has left,
        // so only a logs its two entries.
        c.IsUpdating = false;
        space.Remove(b);
        Assert.Equal("aa", Order());

        Assert.Empty(b.Managers);
        Refuses<ArgumentException>("Updateable already belongs", () => space.EndOfFrameUpdateables.Add(a));
        Refuses<ArgumentException>("Updateable does not belong", () => space.EndOfFrameUpdateables.Remove(b));
    }

    [Fact]
    public void Casts_find_the_nearest_hit_or_all_hits_and_respect_the_filter()
    {
        var (far, near) = (Cube(8, mass: 0), Cube(4, mass: 0));
        var space = SteppedBy(1, far, near);
        // The casts search the broad phase, so an update has to bring its bounds up to date first.
        space.Update();
        var ray = new FixRay(FixVector3.Zero, FixVector3.Right);
        bool NotNear(BroadPhaseEntry entry) => entry != near.CollisionInformation;

        Assert.True(space.RayCast(ray, out var hit));
        // The ray has unit direction, so T is a distance: the near cube at x = 4 has its face at
        // 3.5. That is also why a maximum of 3 finds nothing below.
        Assert.Equal((near.CollisionInformation, (Fix64)3.5m), (hit.HitObject, hit.HitData.T));
        Assert.True(space.RayCast(ray, NotNear, out hit));
        Assert.Same(far.CollisionInformation, hit.HitObject);
        Assert.False(space.RayCast(ray, 3, out hit));
        Assert.Null(hit.HitObject);

        List<RayCastResult> hits = [];
        Assert.True(space.RayCast(ray, 100, hits));
        // The shorter ray reaches neither cube, yet true is expected with both earlier hits still
        // listed: the caller's list is added to, not cleared.
        Assert.True(space.RayCast(ray, 3, hits));
        Assert.Equal(2, hits.Count);

        var (ball, start, sweep) = (new SphereShape(0.5m), RigidTransform.Identity, new FixVector3(10, 0, 0));
        Assert.True(space.ConvexCast(ball, ref start, ref sweep, out hit));
        // For a sweep, T is a fraction of its length. The ball of radius 0.5 touches the near cube
        // when its centre is at x = 3, and 3 / 10 is 0.3; the far cube gives 7 / 10.
        Assert.Equal(0.3, (double)hit.HitData.T, 0.001);
        Assert.True(space.ConvexCast(ball, ref start, ref sweep, NotNear, out hit));
        Assert.Equal(0.7, (double)hit.HitData.T, 0.001);

        // Ray casts depend on the chosen broad phase, and this one is expected to refuse them with
        // an exception.
        space.BroadPhase = new BruteForce();
        Assert.Throws<InvalidOperationException>(() => space.RayCast(ray, out _));
    }

    /// <summary>
    /// Both interfaces declare Update with the same signature, so they are implemented explicitly
    /// to tell a step from the end of a frame. The step entry casts dt to int, so tests that read
    /// it use whole durations.
    /// </summary>
    private sealed class Recorder(string name, List<string> log)
        : Updateable,
            IBeforeSolverUpdateable,
            IEndOfFrameUpdateable
    {
        public List<string> Log => log;

        void IBeforeSolverUpdateable.Update(Fix64 dt) => log.Add($"{name} step {(int)dt}");

        void IEndOfFrameUpdateable.Update(Fix64 dt) => log.Add($"{name} frame");
    }
}
