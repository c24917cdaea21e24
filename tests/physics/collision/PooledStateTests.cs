/*
 * Checks that contact handlers returned to the process-wide factories bring nothing from their
 * last pair into the next one. Four of the tests first clear the factories, so their first run
 * gets fresh handlers and later runs get the used ones, and the results must agree. Bodies are
 * removed, or fall through the ground, so that their handlers go back in a disturbed state. The
 * last test instead warms a space up and then measures that further steps allocate no memory.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>The handler pools serve the whole process, so these tests need it to themselves.</summary>
[Collection(ProcessWideSettings.Name)]
public class PooledStateTests
{
    [Fact]
    public void A_scene_runs_the_same_with_fresh_handlers_used_handlers_and_beside_other_spaces()
    {
        // Only the first run sees empty pools. The run with seed 2 proves that the hash reacts to
        // the scene and also leaves foreign state in the handlers that the third run picks up.
        foreach (var factory in NarrowPhaseHelper.Factories.All)
            factory.Clear();
        ulong fresh = Tumble(seed: 1);
        Assert.NotEqual(fresh, Tumble(seed: 2));
        Assert.Equal(fresh, Tumble(seed: 1));
        // Four spaces now draw on the same factories at once, so a handler shared between two of
        // them would change a hash.
        Parallel.For(0, 4, _ => Assert.Equal(fresh, Tumble(seed: 1)));
    }

    [Fact]
    public void A_constraint_that_was_switched_off_serves_the_next_pair_again()
    {
        NarrowPhaseHelper.Factories.BoxBox.Clear();
        var box = Exhibits.Body(Kind.Box, V(0, -0.005, 0));
        var space = WithGround(box);
        space.Step();
        var pair = (BoxPairHandler)space.NarrowPhase.Pairs[0];
        // With its contact off, the box sinks through the ground, the pair ends, and the handler
        // goes back still switched off.
        pair.ContactConstraint.IsActive = false;
        space.Step(20);
        Assert.Empty(space.NarrowPhase.Pairs);

        box = Exhibits.Body(Kind.Box, V(0, -0.005, 0));
        space = WithGround(box);
        space.Step(20);
        // The same object must come back, otherwise the resting height below would say nothing
        // about reuse.
        Assert.Same(pair, Assert.Single(space.NarrowPhase.Pairs));
        AssertNear(0.5, box.Position.y, 0.05);
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Compound)]
    public void What_a_game_sets_on_a_contact_constraint_ends_with_its_pair(Kind kind)
    {
        // Recurses because a member of a group can be a group itself. Only groups are switched
        // off; single constraints just get poor solver settings.
        static void Cripple(SolverUpdateable constraint)
        {
            constraint.SolverSettings.MaximumIterationCount = 1;
            constraint.SolverSettings.MinimumIterationCount = 0;
            constraint.SolverSettings.MinimumImpulse = 100;
            if (constraint is not SolverGroup group)
                return;
            group.IsActive = false;
            foreach (var member in group.SolverUpdateables)
                Cripple(member);
        }

        ulong Land()
        {
            var body = Exhibits.Body(kind, V(0, -0.005, 0));
            var space = WithGround(body);
            space.Step(5);
            // The hash is taken before the crippling, so damage can show only in the next call,
            // through a reused handler.
            ulong hash = space.StateHash();
            Cripple(Assert.Single(space.Solver.SolverUpdateables));
            space.Remove(body);
            space.Step();
            return hash;
        }

        foreach (var factory in NarrowPhaseHelper.Factories.All)
            factory.Clear();
        // Arguments are evaluated left to right: the first call runs on fresh handlers, the second
        // on the crippled ones.
        Assert.Equal(Land(), Land());
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Terrain)]
    public void A_used_contact_constraint_reads_like_a_new_one(Kind ground)
    {
        List<object> Tip()
        {
            var body = Exhibits.Body(Kind.Box, V(0, -0.005, 0));
            body.AngularVelocity = V(4, 1, 2);
            var space = WithGravity(Exhibits.Ground(ground, 100));
            space.Add(body);
            var seen = new List<object>();
            space.Solver.Starting += () =>
            {
                // Recorded as the solver starts, before it could overwrite values left over from
                // an earlier pair.
                foreach (var constraint in space.Solver.SolverUpdateables.Cast<SolverGroup>())
                {
                    seen.Add(constraint.IsActiveInSolver);
                    foreach (var member in constraint.SolverUpdateables)
                    {
                        // Null for members of other types, which keeps the entries of both runs
                        // aligned.
                        var spin = (member as TwistFrictionConstraint)?.RelativeVelocity;
                        seen.Add((member.IsActive, member.IsActiveInSolver, spin));
                    }
                }
            };
            space.Step(30);
            space.Remove(body);
            space.Step();
            // Two empty lists would compare equal, so the test must have seen at least one
            // constraint.
            Assert.NotEmpty(seen);
            return seen;
        }

        foreach (var factory in NarrowPhaseHelper.Factories.All)
            factory.Clear();
        Assert.Equal(Tip(), Tip());
    }

    [Theory]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Terrain)]
    [InlineData(Kind.StaticGroup)]
    [InlineData(Kind.MobileMesh)]
    public void A_warm_step_allocates_nothing(Kind ground)
    {
        var space = WithGravity(Exhibits.Ground(ground, 100));
        foreach (var kind in Exhibits.Movable)
        {
            var body = Exhibits.Body(kind, V(3 * (int)kind - 16, 0, 7));
            // A sleeping body would skip the work that is being measured.
            body.ActivityInformation.IsAlwaysActive = true;
            space.Add(body);
        }
        // The first steps may allocate while pools and lists grow; only the 50 after them must
        // not.
        space.Step(200);
        // The counter covers this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        space.Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Drops two bodies of every solid kind in a heap, beside a solid mesh that has a body inside it.
    /// </summary>
    private static ulong Tumble(int seed)
    {
        var random = new Random(seed);
        var space = WithGravity(Exhibits.Ground(Kind.Terrain, 1000));
        space.TimeStepSettings.TimeStepDuration = F(0.02);
        space.Add(new MobileMesh(CubeVertices(6), CubeIndices, new(V(8, 3, 0)), MobileMeshSolidity.Solid));
        // The cube spans −3 to 3 in z about its centre, so seeds 1 and 2 both place the sphere
        // inside.
        space.Add(new Sphere(V(8.5, 4, seed), F(0.5), 1));
        int height = 0;
        foreach (var kind in Exhibits.Movable.Concat(Exhibits.Movable).Where(kind => kind != Kind.Triangle))
        {
            // Each body starts 1.5 above the one before, at 1.5, 3, 4.5 and so on. The order of
            // the random draws is part of the scene, so changing it changes the hash.
            var body = Exhibits.Body(kind, V(random.NextDouble() * 2, 1.5 * ++height, random.NextDouble() * 2));
            body.Rotation = Turn(V(random.NextDouble(), 1, random.NextDouble()), random.Next(360));
            space.Add(body);
        }
        space.Step(300);
        ulong hash = space.StateHash();

        // Removing the bodies hands their handlers back, with whatever state they were left in.
        Assert.All(
            space.Entities.ToArray(),
            entity =>
            {
                Assert.True(entity.Position.y > -1, $"{entity.CollisionInformation.Shape} fell to {entity.Position}");
                // The loop runs over a copy of the entities, since removal changes the collection
                // itself.
                space.Remove(entity);
            }
        );
        space.Step();
        return hash;
    }
}
