/*
 * Checks that a simulation ends in identical bits whether its loops run without a looper, on a
 * varying number of workers, or beside another space. Each scene method builds a space from fixed
 * numbers or a seed, steps it and returns its hashes or motion states, often with figures that
 * show what happened in it. A test runs the scene with a null looper first, checks those figures
 * so that the comparison is not an empty one, then runs the same scene on other loopers and
 * compares. Scenes change bodies and threads only between steps, through the action that
 * StepAndHash calls before each update.
 */
namespace Kelvane.Physics.Tests.Core;

public class DeterminismTests
{
    [Fact]
    public async Task A_scene_ends_in_the_same_bits_repeated_after_another_and_beside_others()
    {
        // The run that the others are measured against. The two checks after it rule out a trivial
        // result: no body has sunk into the ground or flown off, and some still rest above the
        // lowest layer.
        var alone = Drop(seed: 1);
        Assert.All(alone, state => Assert.InRange((double)state.Position.y, 0.2, 4));
        Assert.Contains(alone, state => state.Position.y > 1);

        Assert.Equal(alone, Drop(seed: 1));
        // A different seed must give different states, or the equalities here would prove nothing.
        // Running seed 1 again after seed 2 also shows that one scene leaves nothing behind that
        // alters the next.
        Assert.NotEqual(alone, Drop(seed: 2));
        Assert.Equal(alone, Drop(seed: 1));

        // LongRunning asks for a thread per run instead of queueing on the pool, so that the four
        // drops overlap in time.
        var runs = Enumerable
            .Range(0, 4)
            .Select(_ => Task.Factory.StartNew(() => Drop(seed: 1), TaskCreationOptions.LongRunning))
            .ToArray();
        Assert.All(await Task.WhenAll(runs), states => Assert.Equal(alone, states));
    }

    [Fact]
    public void Any_number_of_workers_gives_the_bits_of_one_thread_at_every_step()
    {
        var alone = Busy(looper: null);
        // The first 48 entries are the bodies in columns; the links, compound, shot and walker
        // come after them in the list and are not held to this range.
        Assert.All(alone.Bodies[..48], body => Assert.InRange((double)body.Position.y, 0, 12));
        Assert.True(alone.Bodies.Count(body => !body.ActivityInformation.IsActive) > 0, "Some bodies fall asleep.");
        Assert.True(alone.Collisions > 0, "Deferred collision events are raised.");
        // EveryLooper yields lazily, so each looper is made when its turn comes and disposed
        // before the next one is made. The cast gives null for a looper that is not disposable,
        // which a using statement accepts.
        foreach (var (name, looper, beforeStep) in EveryLooper())
        {
            using (looper as IDisposable)
            {
                var run = Busy(looper, beforeStep);
                Assert.True(alone.Hashes.SequenceEqual(run.Hashes), $"The bits of one thread with {name}.");
                Assert.Equal(alone.Collisions, run.Collisions);
            }
        }
    }

    public static IEnumerable<object[]> LoopersAndBroadPhases =>
        from looper in Loopers.Names
        from broadPhase in (string[])["hierarchy", "grid", "sweep"]
        select (object[])[looper, broadPhase];

    [Theory]
    [MemberData(nameof(LoopersAndBroadPhases))]
    public void Any_looper_gives_the_bits_of_no_looper_at_every_step_of_busy_and_random_scenes(
        string looperName,
        string broadPhase
    )
    {
        var looper = Loopers.Create(looperName);
        // Both runs use the same broad phase, so that the looper is the only difference between
        // them. One looper then serves all the scenes of this case, which also shows that it can
        // be handed from one space to the next.
        Assert.Equal(Busy(null, broadPhase: broadPhase).Hashes, Busy(looper, broadPhase: broadPhase).Hashes);
        for (var seed = 1; seed <= 3; seed++)
        {
            var alone = Jumble(seed, null, broadPhase);
            Assert.True(alone.Pairs > 50, "The heap's bodies touch one another and the ground.");
            Assert.Equal(alone.Hashes, Jumble(seed, looper, broadPhase).Hashes);
        }
        (looper as IDisposable)?.Dispose();
    }

    /// <summary>
    /// A random heap of every kind of body, some jointed, some continuous, that is kicked, thinned and refilled
    /// between steps.
    /// </summary>
    private static (ulong[] Hashes, int Pairs) Jumble(
        int seed,
        IParallelLooper? looper,
        string broadPhase = "hierarchy"
    )
    {
        var space = OnGround(looper, broadPhase, width: 40);
        var random = new Random(seed);
        // Gives tenths with both ends included, since the upper bound of Next is exclusive:
        // Between(1, 2) draws from 10 to 20 and returns 1.0 to 2.0.
        Fix64 Between(int low, int high) => random.Next(low * 10, high * 10 + 1) / 10m;
        List<Entity> bodies = [];
        Entity Body()
        {
            var at = new FixVector3(Between(-5, 5), Between(1, 12), Between(-5, 5));
            // Every draw here comes from the one generator that also picks the kicks later, so
            // adding, removing or reordering a draw changes the whole scene for a seed. The last
            // case passes no mass, which makes a kinematic box.
            Entity body = random.Next(7) switch
            {
                0 => new Box(at, Between(1, 2) / 2, Between(1, 2) / 2, Between(1, 2) / 2, 1),
                1 => new Sphere(at, Between(1, 2) / 3, 1),
                2 => new Cylinder(at, Between(1, 2) / 2, Between(1, 2) / 4, 1),
                3 => new Capsule(at, Between(1, 2) / 2, Between(1, 2) / 4, 1),
                4 => new Cone(at, Between(1, 2) / 2, Between(1, 2) / 4, 1),
                5 => new CompoundBody(
                    [
                        new CompoundShapeEntry(new BoxShape(0.6m, 0.3m, 0.3m), at),
                        new CompoundShapeEntry(new SphereShape(0.3m), at + new FixVector3(0.5m, 0, 0)),
                    ],
                    1,
                    at
                ),
                _ => new Box(at, 0.5m, 0.5m, 0.5m),
            };
            // The fixed 1 in the last component keeps the quaternion from being zero, whatever the
            // three draws are.
            body.Rotation = new FixQuaternion(Between(-1, 1), Between(-1, 1), Between(-1, 1), 1);
            body.PositionUpdateMode = (PositionUpdateMode)random.Next(3);
            return body;
        }
        for (var i = 0; i < 60; i++)
        {
            bodies.Add(Body());
            space.Add(bodies[^1]);
            // Joins every sixth body to the one before it, at the newer one's position. Pairs with
            // a kinematic body are left out, so a scene has at most ten joints.
            if (i % 6 == 5 && bodies[^1].IsDynamic && bodies[^2].IsDynamic)
                space.Add(new BallSocketJoint(bodies[^2], bodies[^1], bodies[^1].Position));
        }
        var hashes = StepAndHash(
            space,
            150,
            step =>
            {
                // Drawn at every step, used or not, so the sequence of draws does not depend on
                // how the bodies move. The removal below does read the state of the simulation,
                // but it draws nothing.
                var body = bodies[random.Next(bodies.Count)];
                if (step % 10 == 3 && body.IsDynamic)
                    body.LinearVelocity += new FixVector3(Between(-3, 3), Between(0, 6), Between(-3, 3));
                // A removed body stays in the list and can be picked again, so the check for a
                // space keeps it from being removed twice. Only a body without pairs is taken,
                // which may mean that nothing is removed at a given step.
                if (step % 25 == 12 && body.CollisionInformation.Pairs.Count == 0 && body.Space is not null)
                    space.Remove(body);
                // Happens at steps 7, 27 and so on up to 147, which adds eight bodies to the first
                // sixty. They go into the list too, so later draws can pick them.
                if (step % 20 == 7)
                {
                    bodies.Add(Body());
                    space.Add(bodies[^1]);
                }
            }
        );
        return (hashes, space.NarrowPhase.Pairs.Count);
    }

    /// <summary>A space with gravity, the named broad phase, and square ground whose top is at y = 0.</summary>
    private static Space OnGround(IParallelLooper? looper, string broadPhase, int width)
    {
        var space = new Space(looper);
        // Chosen while the space is still empty, before the ground goes in. A name other than
        // "grid" or "sweep" falls through to the hierarchy.
        space.BroadPhase = broadPhase switch
        {
            "grid" => new Grid2DSortAndSweep(looper),
            "sweep" => new SortAndSweep1D(looper),
            _ => new DynamicHierarchy(looper),
        };
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), width, 1, width));
        return space;
    }

    [Theory]
    [InlineData("crowd")]
    [InlineData("chains")]
    [InlineData("pile")]
    [InlineData("footing")]
    public void Characters_and_joints_give_the_bits_of_one_thread_on_any_looper_at_every_step(string scene)
    {
        Func<IParallelLooper?, Action<int>?, (ulong[] Hashes, string Behaviour)> run = scene switch
        {
            "crowd" => Crowd,
            "chains" => Chains,
            "footing" => Footing,
            _ => PileWithJointsAndCharacters,
        };
        var alone = run(null, null);
        // Compares the exact text, so the words must stand in the order in which the scene method
        // adds them. A missing word means that the scene no longer exercises what it is there for,
        // even if all the hashes agree.
        Assert.Equal(
            scene switch
            {
                "crowd" => "walked, stepped up, crouched, jumped",
                "chains" => "fell, hung, shared",
                "footing" => "slept, woke, rode, stood on compounds, stood on a head, met",
                _ => "walked, jumped off boxes, shared, events",
            },
            alone.Behaviour
        );
        // Only the hashes are compared here; the behaviour was settled by the run without a
        // looper.
        foreach (var (name, looper, beforeStep) in EveryLooper())
        {
            using (looper as IDisposable)
                Assert.True(
                    alone.Hashes.SequenceEqual(run(looper, beforeStep).Hashes),
                    $"The bits of one thread with {name}."
                );
        }
    }

    /// <summary>
    /// Every looper to compare with none: 0, 1, 2, 3 and 8 workers, one that runs each index last first on the
    /// caller while it claims four threads, and ones whose threads change between steps, with the action that does so.
    /// </summary>
    private static IEnumerable<(string Name, IParallelLooper Looper, Action<int>? BeforeStep)> EveryLooper()
    {
        foreach (var workers in (int[])[0, 1, 2, 3, 8])
        {
            var looper = Loopers.Workers(workers);
            yield return ($"{workers} workers", looper, null);
        }
        yield return ("a reversed looper on the caller", new OneAfterAnother(threads: 4, lastFirst: true), null);
        // The action captures this same object, so it has to be used together with the looper it
        // is yielded with. Over five steps the claimed count goes 4, 1, 8, 0, 2.
        var changing = new OneAfterAnother(threads: 4, lastFirst: true);
        yield return (
            "a reversed looper whose threads change",
            changing,
            step =>
                changing.Threads = (step % 5) switch
                {
                    0 => 4,
                    1 => 1,
                    2 => 8,
                    3 => 0,
                    _ => 2,
                }
        );
        var switching = new ParallelLooper();
        yield return ("workers that come and go", switching, step => SwitchWorkers(switching, step));
    }

    [Fact]
    public void The_drop_with_workers_ends_in_the_bits_of_one_thread()
    {
        using var looper = new ParallelLooper();
        looper.AddThread();
        looper.AddThread();
        Assert.Equal(Drop(seed: 1), Drop(seed: 1, looper));
    }

    [Fact]
    public async Task Two_spaces_that_step_side_by_side_on_one_looper_each_keep_their_own_bits()
    {
        var alone = new[] { Drop(seed: 1), Drop(seed: 2) };

        // Disposed only after success: a worker stuck in a hang would never join.
        var looper = Loopers.Workers(4);
        // Holds each thread until the other has arrived, so that the two drops start together and
        // compete for the workers. Each needs a thread of its own, because the wait blocks it.
        using var start = new Barrier(2);
        Task<MotionState[]> Run(int seed) =>
            Task.Factory.StartNew(
                () =>
                {
                    start.SignalAndWait();
                    return Drop(seed, looper);
                },
                TaskCreationOptions.LongRunning
            );
        // The time limit turns a hang into a failed test. WhenAll keeps the order of its tasks, so
        // the results line up with the seeds in the array above.
        var together = await Task.WhenAll(Run(1), Run(2)).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal(alone, together);
        looper.Dispose();
    }

    [Fact]
    public void Continuous_compounds_that_meet_head_on_sweep_alike_on_workers()
    {
        var alone = HeadOn(looper: null);
        Assert.True(alone.Stopped > 40, "The sweeps stop most of the rows where they meet.");
        using var looper = Loopers.Workers(8);
        // Threads interleave differently from run to run, so one matching run would say little;
        // four give a dependence on timing more chances to show.
        for (var run = 0; run < 4; run++)
            Assert.Equal(alone.Hashes, HeadOn(looper).Hashes);
    }

    [Fact]
    public void Compounds_that_bounce_in_and_out_of_contact_keep_the_bits_of_one_thread_on_workers()
    {
        var alone = Bouncing(looper: null);
        Assert.True(alone.Bounces > 60, "Compounds leave the ground and each other again and again.");
        Assert.True(alone.Asleep > 0, "Some bodies fall asleep.");
        using var looper = Loopers.Workers(8);
        for (var run = 0; run < 4; run++)
        {
            var workers = Bouncing(looper);
            Assert.Equal(alone.Hashes, workers.Hashes);
            Assert.Equal((alone.Bounces, alone.Asleep), (workers.Bounces, workers.Asleep));
        }
    }

    [Fact]
    public void A_block_whose_contacts_form_one_batch_is_solved_by_any_number_of_workers_with_the_bits_of_one()
    {
        var alone = Block(looper: null);
        // Without these checks the test could pass on a block that is solved by one thread anyway.
        // The batch must be larger than the smallest that is shared, the bodies must form one
        // island, and the top layer, which starts at 6.5, must still be in place.
        Assert.True(alone.Constraints > SharedBatches.MinimumSize, "The solver shares the block's batch.");
        Assert.Equal(1, alone.Islands);
        Assert.InRange(alone.Highest, 6.3, 7);
        foreach (var threads in (int[])[2, 3, 8])
        {
            using var looper = Loopers.Workers(threads);
            Assert.Equal(alone.Hashes, Block(looper).Hashes);
        }
        Assert.Equal(alone.Hashes, Block(new OneAfterAnother()).Hashes);

        // Steps on one thread note no contacts, so each return to workers must note them all afresh.
        using var coming = new ParallelLooper();
        Assert.Equal(alone.Hashes, Block(coming, step => SwitchWorkers(coming, step)).Hashes);
    }

    // Two, then none, then one, then eight: a step with fewer than two threads is solved by one.
    private static void SwitchWorkers(ParallelLooper looper, int step)
    {
        // Division comes first, so each count holds for three steps and the cycle takes twelve:
        // steps 0 to 2 give two threads, 3 to 5 none, 6 to 8 one, 9 to 11 eight, and step 12
        // starts again.
        int wanted = (step / 3 % 4) switch
        {
            0 => 2,
            1 => 0,
            2 => 1,
            _ => 8,
        };
        // Threads are added or removed one at a time, and at most one of the two loops does
        // anything. This must happen between steps, while the looper has no loop running.
        while (looper.ThreadCount < wanted)
            looper.AddThread();
        while (looper.ThreadCount > wanted)
            looper.RemoveThread();
    }

    [Fact]
    public void A_looper_that_runs_every_index_on_the_caller_finishes_contacts_that_crowd_one_place()
    {
        var alone = Slab(looper: null);
        // Shows that the batch is large enough to be shared, and that the stack stands as built:
        // the slab starts at 0.5 and the two layers of boxes at 1.5 and 2.51.
        Assert.True(alone.Constraints > SharedBatches.MinimumSize, "The solver shares the slab's batch.");
        Assert.InRange(alone.Slab, 0.4, 0.6);
        Assert.InRange(alone.Lowest, 1.3, 1.6);
        Assert.InRange(alone.Highest, 2.3, 2.7);

        // A contact is placed where one of its bodies is, so those placed at the slab's centre crowd one part of
        // the space beyond a lane's share.
        ulong[]? inTurn = null;
        // Runs on a thread of its own so that a step that never ends fails the Join below instead
        // of blocking the test. As a background thread it does not keep the process alive either.
        // The result is read only after Join has returned true, when the thread has finished
        // writing it.
        var stepping = new Thread(() => inTurn = Slab(new OneAfterAnother(threads: 8)).Hashes) { IsBackground = true };
        stepping.Start();
        Assert.True(stepping.Join(TimeSpan.FromMinutes(2)), "The steps end.");
        Assert.Equal(alone.Hashes, inTurn);
    }

    /// <summary>
    /// Dumbbells and boxes dropped onto bouncy ground, so that compound pairs lose their last contact while other
    /// pairs lose theirs, and bodies go to sleep.
    /// </summary>
    private static (ulong[] Hashes, int Bounces, int Asleep) Bouncing(IParallelLooper? looper)
    {
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        var ground = new Box(new FixVector3(0, -0.5m, 0), 40, 1, 40) { Material = new FixMaterial(0.6m, 0.4m, 0.8m) };
        space.Add(ground);
        List<Entity> bodies = [];
        // Twelve rows of eight, each row 0.9 higher than the last, spread over four depths, so a
        // body lies 3.6 above the one four rows before it. Body 37 is in column 5 of row 4: x is
        // 2.5, y is 4.6 and z is -2.5. Two of every three bodies are compounds.
        for (var i = 0; i < 96; i++)
        {
            var position = new FixVector3(i % 8 * 1.7m - 6, 1 + i / 8 * 0.9m, i / 8 % 4 * 1.7m - 2.5m);
            Entity body =
                i % 3 == 2
                    ? new Box(position, 0.6m, 0.6m, 0.6m, 1)
                    : new CompoundBody(
                        [
                            new CompoundShapeEntry(
                                new BoxShape(0.5m, 0.3m, 0.3m),
                                position - new FixVector3(0.3m, 0, 0)
                            ),
                            new CompoundShapeEntry(new SphereShape(0.25m), position + new FixVector3(0.35m, 0, 0)),
                        ],
                        1,
                        position
                    );
            // Varies the tilt with the index and without a random generator, so the scene is the
            // same in each run. The fixed 1 keeps the quaternion from being zero.
            body.Rotation = new FixQuaternion(i % 5 / 10m, i % 4 / 10m, i % 3 / 10m, 1);
            body.Material = new FixMaterial(0.6m, 0.4m, 0.7m);
            bodies.Add(body);
            space.Add(body);
        }
        var bounces = 0;
        // Attached to the dropped bodies and not to the ground. The interlocked increment keeps
        // the count exact even when handlers run on several threads at once, and the test compares
        // the count as well as the hashes.
        foreach (var body in bodies)
            body.CollisionInformation.Events.CollisionEnding += (_, _, _) => Interlocked.Increment(ref bounces);

        var hashes = StepAndHash(space, 360);
        return (hashes, bounces, bodies.Count(body => !body.ActivityInformation.IsActive));
    }

    /// <summary>
    /// A block of boxes and spheres that touch on every side, pushed from one side, so that all its contacts act on
    /// one another; some spheres spin and some boxes turn, so that friction works.
    /// </summary>
    private static (ulong[] Hashes, int Constraints, int Islands, double Highest) Block(
        IParallelLooper? looper,
        Action<int>? beforeStep = null
    )
    {
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 60, 1, 60));
        List<Entity> bodies = [];
        // Seven layers of seven by seven, one apart, so that boxes of side 1 and spheres of radius
        // 0.5 touch their neighbours from the start. Body 100 is at x 2, y 2.5, z 0.
        for (var i = 0; i < 7 * 7 * 7; i++)
        {
            var position = new FixVector3(i % 7, 0.5m + i / 49, i / 7 % 7);
            Entity body = i % 5 == 2 ? new Sphere(position, 0.5m, 1) : new Box(position, 1, 1, 1, 1);
            body.AngularVelocity = new FixVector3(0, i % 3 / 2m, 0);
            bodies.Add(body);
            space.Add(body);
        }
        var hashes = StepAndHash(
            space,
            60,
            step =>
            {
                beforeStep?.Invoke(step);
                // Multiples of seven are the bodies with x = 0, so each push lands on that face
                // and drives into the block. Step 10 pushes body 70, at y 1.5 and z 3; after 49
                // steps the round begins again at body 0.
                bodies[step % 49 * 7].LinearVelocity += new FixVector3(1, 0, 0);
            }
        );
        // Counts the different islands among the bodies. A result of one means that they all refer
        // to the same island at the end.
        var islands = bodies.Select(body => body.ActivityInformation.SimulationIsland).Distinct().Count();
        var highest = bodies.Max(body => (double)body.Position.y);
        return (hashes, space.Solver.SolverUpdateables.Count, islands, highest);
    }

    /// <summary>
    /// Two layers of boxes on a heavy slab that lies on kinematic ground, so that every contact shares a body with
    /// the slab or with one that touches it.
    /// </summary>
    private static (ulong[] Hashes, int Constraints, double Slab, double Lowest, double Highest) Slab(
        IParallelLooper? looper
    )
    {
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 60, 1, 60));
        var slab = new Box(new FixVector3(0, 0.5m, 0), 20, 1, 20, 40);
        space.Add(slab);
        List<Entity> boxes = [];
        // Two layers of 14 by 14 boxes with gaps of 0.01 between neighbours. Body 210 is the first
        // of the second row in the upper layer: x is -7, y is 2.51 and z is -5.99.
        for (var i = 0; i < 2 * 14 * 14; i++)
        {
            var position = new FixVector3(-7 + i % 14 * 1.01m, 1.5m + i / 196 * 1.01m, -7 + i / 14 % 14 * 1.01m);
            var box = new Box(position, 1, 1, 1, 1);
            boxes.Add(box);
            space.Add(box);
        }
        var hashes = StepAndHash(space, 40);
        return (
            hashes,
            space.Solver.SolverUpdateables.Count,
            (double)slab.Position.y,
            boxes.Min(box => (double)box.Position.y),
            boxes.Max(box => (double)box.Position.y)
        );
    }

    /// <summary>A looper that says it has threads but runs every index on the caller, one after another.</summary>
    private sealed class OneAfterAnother(int threads = 4, bool lastFirst = false) : IParallelLooper
    {
        /// <summary>
        /// Can be set so that the claimed count changes between steps. It has no effect on how
        /// ForLoop runs; it only changes what the space is told.
        /// </summary>
        public int Threads { get; set; } = threads;

        public int ThreadCount => Threads;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            // Returns only when every index has run, and runs nothing for an empty range. Last
            // first, a loop from 2 up to 5 calls the body with 4, 3 and 2. A loop body that waited
            // for another index to make progress would hang here, since nothing runs alongside it.
            for (int i = startIndex; i < endIndex; i++)
                loopBody(lastFirst ? endIndex - 1 - (i - startIndex) : i);
        }
    }

    /// <summary>
    /// Two blocks of 64 continuous compounds that fly at each other, so that each pair is swept for both sides.
    /// </summary>
    private static (ulong[] Hashes, int Stopped) HeadOn(IParallelLooper? looper)
    {
        var space = new Space(looper);
        List<Entity> bodies = [];
        for (var i = 0; i < 128; i++)
        {
            // Partners stand seven apart in the list, so that workers are apt to sweep them at the same time.
            var (side, lane) = i % 2 == 0 ? (-1, i / 2) : (1, (i / 2 + 61) % 64);
            // The space has no gravity, so partners in a lane share y and z and fly straight at
            // each other from x = -2 and x = 2.
            var centre = new FixVector3(side * 2, lane % 8 * 1.5m, lane / 8 * 1.5m);
            var body = new CompoundBody(
                [
                    .. Enumerable
                        .Range(0, 9)
                        .Select(n => new CompoundShapeEntry(
                            new BoxShape(0.4m, 0.4m, 0.4m),
                            centre + new FixVector3(0, n / 3 * 0.45m - 0.45m, n % 3 * 0.45m - 0.45m)
                        )),
                ],
                1,
                centre
            )
            {
                PositionUpdateMode = PositionUpdateMode.Continuous,
                LinearVelocity = new FixVector3(-side * 90, 0, 0),
            };
            bodies.Add(body);
            space.Add(body);
        }
        var hashes = StepAndHash(space, 12);
        // Counts the bodies that end nearer the middle than they started. One that flew on through
        // its partner, or was thrown back past its start, is not counted if it ends 2 or more
        // away.
        return (hashes, bodies.Count(body => Fix64.Abs(body.Position.x) < 2));
    }

    /// <summary>
    /// Columns of boxes, spheres and cylinders in every position update mode, a chain of joints, a compound, a walking
    /// character and a fast shot, with a body that counts its collisions; bodies may sleep, and one leaves.
    /// </summary>
    private static (ulong[] Hashes, int Collisions, Entity[] Bodies) Busy(
        IParallelLooper? looper,
        Action<int>? beforeStep = null,
        string broadPhase = "hierarchy"
    )
    {
        var space = OnGround(looper, broadPhase, width: 60);
        // The order of this list matters to its users: 0 to 47 are the columns, 48 to 52 the
        // links, 53 the compound, 54 the shot and 55 the walker's body. The event handler, the
        // removal and the height check in the test all go by index.
        List<Entity> bodies = [];
        for (var i = 0; i < 48; i++)
        {
            // Eight rows of six, with z alternating between -0.8 and 0.8. Body 20 is in row 3: x
            // is -0.8, y is 4.2 and z is 0.8. Kind and update mode both follow i % 3, and six is a
            // multiple of three, so bodies with the same x are of one kind and one mode.
            var position = new FixVector3(i % 6 * 1.6m - 4, 0.6m + i / 6 * 1.2m, i / 6 % 2 * 1.6m - 0.8m);
            Entity body = (i % 3) switch
            {
                0 => new Box(position, 1, 1, 1, 1),
                1 => new Sphere(position, 0.5m, 1),
                _ => new Cylinder(position, 1, 0.5m, 1),
            };
            body.Rotation = new FixQuaternion(i % 5 / 10m, 0, i % 3 / 10m, 1);
            body.PositionUpdateMode = (PositionUpdateMode)(i % 3);
            bodies.Add(body);
        }
        Entity? previous = null;
        for (var i = 0; i < 5; i++)
        {
            // Only the joint goes into the space here; the links follow with the other bodies in
            // the loop below. Each anchor lies half a unit before its link, midway between
            // neighbours, and the first joint has null in place of an earlier link.
            var link = new Box(new FixVector3(10 + i, 6, 0), 0.8m, 0.2m, 0.2m, 1);
            bodies.Add(link);
            space.Add(new BallSocketJoint(previous, link, new FixVector3(9.5m + i, 6, 0)));
            previous = link;
        }
        bodies.Add(
            new CompoundBody(
                [
                    new CompoundShapeEntry(new BoxShape(1, 0.4m, 0.4m), new FixVector3(-8, 3, 0)),
                    new CompoundShapeEntry(new SphereShape(0.4m), new FixVector3(-7.4m, 3, 0)),
                ],
                2,
                new FixVector3(-7.7m, 3, 0)
            )
        );
        // Has the height and depth of the bottom row at z = -0.8, so it flies along x into that
        // row.
        var shot = new Sphere(new FixVector3(-20, 0.6m, -0.8m), 0.25m, 1)
        {
            PositionUpdateMode = PositionUpdateMode.Continuous,
            LinearVelocity = new FixVector3(60, 0, 0),
        };
        bodies.Add(shot);
        foreach (var body in bodies)
            space.Add(body);
        var walker = new CharacterController(new FixVector3(-6, 0.845m, 4));
        space.Add(walker);
        bodies.Add(walker.Body);
        walker.HorizontalMotionConstraint.MovementDirection = new(1, 0);
        // A plain increment, so the handler must not run on two threads at once. The test
        // describes these events as deferred.
        var collisions = 0;
        bodies[7].CollisionInformation.Events.InitialCollisionDetected += (_, _, _) => collisions++;

        var hashes = StepAndHash(
            space,
            240,
            step =>
            {
                beforeStep?.Invoke(step);
                // Takes out a cylinder in the fourth row while the scene is running. It stays in
                // the returned list, so its last height is still checked by the test.
                if (step == 90)
                    space.Remove(bodies[20]);
            }
        );
        return (hashes, collisions, [.. bodies]);
    }

    /// <summary>
    /// Thirty-six characters close together walk in squares over low ledges, bumping into each other; some crouch
    /// and some jump on the way.
    /// </summary>
    private static (ulong[] Hashes, string Behaviour) Crowd(IParallelLooper? looper, Action<int>? beforeStep)
    {
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 60, 1, 60));
        // Gives four ledges along x at z = -5, -1, 3 and 7, each 0.3 high, which the characters
        // cross as they walk in z.
        for (var row = -3; row <= 3; row += 2)
            space.Add(new Box(new FixVector3(0, 0.15m, row * 2 + 1), 60, 0.3m, 1.5m));
        FixVector2[] headings = [new(0, 1), new(1, 0), new(0, -1), new(-1, 0)];
        List<CharacterController> characters = [];
        for (var n = 0; n < 36; n++)
        {
            characters.Add(new CharacterController(new FixVector3(n % 6 * 1.6m - 4, 0.845m, n / 6 * 1.6m - 4)));
            space.Add(characters[n]);
        }
        var starts = characters.Select(c => c.Body.Position).ToList();
        var (highest, lowestStep, crouched) = (0m, 10m, false);
        var hashes = StepAndHash(
            space,
            200,
            step =>
            {
                beforeStep?.Invoke(step);
                for (var n = 0; n < characters.Count; n++)
                {
                    var character = characters[n];
                    // Each heading lasts 40 steps and neighbours start on different ones, so their
                    // paths cross. Character 1 at step 85 uses heading (1 + 2) % 4 = 3. The 200
                    // steps hold five headings, so the last leg is not undone by an opposite one.
                    character.HorizontalMotionConstraint.MovementDirection = headings[(n + step / 40) % 4];
                    character.StanceManager.DesiredStance =
                        (n + step / 25) % 7 == 0 ? Stance.Crouching : Stance.Standing;
                    // Or-ing leaves a request that is still pending in place; plain assignment
                    // would clear it at the next step. Character 0 asks at steps 0, 53, 106 and
                    // 159.
                    character.TryToJump |= (n + step) % 53 == 0;
                    // Taken before each step, so these extremes cover the start and every state
                    // but the last.
                    highest = Math.Max(highest, (decimal)character.Body.Position.y);
                    lowestStep = Math.Min(lowestStep, (decimal)character.Body.Position.y);
                    crouched |= character.StanceManager.CurrentStance == Stance.Crouching;
                }
            }
        );
        var behaviour = new List<string>();
        // Multiplying by (1, 0, 1) drops the height, so that only the way along the ground counts.
        var walked = characters.Select((c, n) => (c.Body.Position - starts[n]) * new FixVector3(1, 0, 1)).ToList();
        if (walked.All(way => way.Length() > 1 && way.Length() < 15))
            behaviour.Add("walked");
        // Characters start at 0.845 and a ledge is 0.3 high, so standing on one puts the centre at
        // about 1.145. The threshold for a jump is higher, at 1.5, so that stepping up is not
        // taken for jumping.
        if (characters.Any(c => c.Body.Position.y > 1.1m))
            behaviour.Add("stepped up");
        if (crouched)
            behaviour.Add("crouched");
        if (highest > 1.5m && lowestStep > 0.3m)
            behaviour.Add("jumped");
        return (hashes, string.Join(", ", behaviour));
    }

    /// <summary>
    /// Six chains of eight boxes, each link held by a ball socket and a swing limit, dropped onto a pile of 240 boxes
    /// and compounds, so that the joints end up in one batch with the pile's contacts, large enough to be shared.
    /// </summary>
    private static (ulong[] Hashes, string Behaviour) Chains(IParallelLooper? looper, Action<int>? beforeStep)
    {
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 60, 1, 60));
        for (var i = 0; i < 240; i++)
        {
            // Five layers of 48 on a grid of seven by seven, with odd layers shifted by 0.2. A
            // layer has one body fewer than the grid has places, so the pattern slips by one place
            // per layer. Body 100 is in layer 2 at x -1.1, y 2.6 and z -3.3.
            var place = new FixVector3(
                i % 7 * 1.1m - 3.3m + i / 48 % 2 * 0.2m,
                0.5m + i / 48 * 1.05m,
                i / 7 % 7 * 1.1m - 3.3m
            );

            // Every fifth body is a compound, whose contacts the solver holds in a group.
            space.Add(
                i % 5 == 2
                    ? new CompoundBody(
                        [
                            new CompoundShapeEntry(new BoxShape(1, 0.5m, 1), place - new FixVector3(0, 0.25m, 0)),
                            new CompoundShapeEntry(new BoxShape(0.8m, 0.5m, 0.8m), place + new FixVector3(0, 0.25m, 0)),
                        ],
                        1,
                        place
                    )
                    : new Box(place, 1, 1, 1, 1)
            );
        }
        List<Entity> links = [];
        // Chains start at heights 7 and 8 by turns and reach from x = -0.5 to 6.5, while the pile
        // ends near x = 4, so the far links have nothing under them.
        for (var chain = 0; chain < 6; chain++)
            links.AddRange(AddChain(space, new FixVector3(-0.5m, 7 + chain % 2, chain - 2.5m), 8));
        var shared = false;
        var hashes = StepAndHash(
            space,
            150,
            step =>
            {
                beforeStep?.Invoke(step);
                // Looked at before each step, and once true it stays true: a single step with such
                // a batch is enough.
                shared |= JointsShareABatchWithContacts(space, withCompounds: true);
            }
        );
        var behaviour = new List<string>();
        // The upper bound is the lowest starting height, so every link must have come down, and
        // none may be below the ground.
        if (links.All(link => link.Position.y < 7 && link.Position.y > 0))
            behaviour.Add("fell");
        // Needs links low and high at the same time, which shows that the chains lie over the edge
        // of the pile and have not all slid off.
        if (links.Any(link => link.Position.y < 4) && links.Any(link => link.Position.y > 4.5m))
            behaviour.Add("hung");
        if (shared)
            behaviour.Add("shared");
        return (hashes, string.Join(", ", behaviour));
    }

    /// <summary>
    /// Characters walk into and jump off a pile of boxes that a chain lies on, and one of them counts its collisions
    /// in a deferred event; bodies may sleep.
    /// </summary>
    private static (ulong[] Hashes, string Behaviour) PileWithJointsAndCharacters(
        IParallelLooper? looper,
        Action<int>? beforeStep
    )
    {
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 60, 1, 60));
        List<Entity> boxes = [];
        for (var i = 0; i < 160; i++)
        {
            // Layers of eight by eight: 160 boxes fill two and leave the third half full, so the
            // top of the pile has a step in it.
            var box = new Box(
                new FixVector3(i % 8 * 1.05m - 3.7m, 0.5m + i / 64, i / 8 % 8 * 1.05m - 3.7m),
                1,
                1,
                1,
                1
            );
            boxes.Add(box);
            space.Add(box);
        }
        AddChain(space, new FixVector3(-3.5m, 3.5m, 0), 8);
        List<CharacterController> characters = [];
        for (var n = 0; n < 12; n++)
        {
            // Half stand on the pile and half walk into it from around it.
            var onPile = n % 2 == 0;
            var position = onPile
                ? new FixVector3(n % 4 * 2 - 3, 3.9m, n / 4 * 2.2m - 2.2m)
                : new FixVector3(n % 4 * 2.5m - 4, 0.845m, n < 6 ? -8 : 8);
            characters.Add(new CharacterController(position));
            space.Add(characters[n]);
        }
        var events = 0;
        characters[3].Body.CollisionInformation.Events.InitialCollisionDetected += (_, _, _) => events++;
        var (jumpedOffBox, shared) = (false, false);
        var hashes = StepAndHash(
            space,
            240,
            step =>
            {
                beforeStep?.Invoke(step);
                shared |= JointsShareABatchWithContacts(space);
                for (var n = 0; n < characters.Count; n++)
                {
                    var character = characters[n];
                    // Those that start on the pile reverse every 30 steps, and those around it
                    // keep one direction. Character 2 at step 40 gets (1 + 1) % 2 * 2 - 1 = -1.
                    var toward =
                        n % 2 == 0
                            ? new FixVector2((n / 2 + step / 30) % 2 * 2 - 1, 0)
                            : new FixVector2(0, n < 6 ? 1 : -1);
                    character.HorizontalMotionConstraint.MovementDirection = toward;
                    // The ground is kinematic, so a character that stands on it does not pass this
                    // test. The flag therefore means that a jump was asked for on top of something
                    // that can move.
                    if ((n + step) % 37 == 0 && character.SupportFinder.SupportData.Entity is { IsDynamic: true })
                    {
                        character.TryToJump = true;
                        jumpedOffBox = true;
                    }
                }
            }
        );
        var behaviour = new List<string>();
        if (characters.All(c => c.Body.Position.y > 0.5m && c.Body.Position.y < 8))
            behaviour.Add("walked");
        if (jumpedOffBox)
            behaviour.Add("jumped off boxes");
        if (shared)
            behaviour.Add("shared");
        if (events > 0)
            behaviour.Add("events");
        return (hashes, string.Join(", ", behaviour));
    }

    /// <summary>
    /// Characters on ground of every kind: some ride a kinematic platform, some stand on compounds, sphere characters
    /// walk, others walk one each into boxes that have fallen asleep and jump off them, one jumps off another's head,
    /// and two walk into each other.
    /// </summary>
    private static (ulong[] Hashes, string Behaviour) Footing(IParallelLooper? looper, Action<int>? beforeStep)
    {
        var space = new Space(looper);
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 60, 1, 60));
        List<Entity> sleepers = [];
        for (var i = 0; i < 8; i++)
        {
            // Four stacks of two boxes at x = 6. The walkers below start at x = 2 with the same
            // four values of z, so each has a stack of its own.
            var box = new Box(new FixVector3(6, 0.5m + i / 4, i % 4 * 2.5m - 3.75m), 1, 1, 1, 1);
            sleepers.Add(box);
            space.Add(box);
        }
        // Given a velocity but no mass, so it is kinematic and keeps moving until the velocity is
        // set again. It is 4 wide, which the check for "rode" relies on.
        var platform = new Box(new FixVector3(-8, 0.15m, 0), 4, 0.3m, 4) { LinearVelocity = new(0.5m, 0, 0) };
        space.Add(platform);
        for (var i = 0; i < 3; i++)
        {
            var place = new FixVector3(i * 3 - 3, 0.5m, -8);
            space.Add(
                new CompoundBody(
                    [
                        new CompoundShapeEntry(new BoxShape(2, 0.5m, 2), place),
                        new CompoundShapeEntry(new BoxShape(1, 0.5m, 1), place + new FixVector3(0, 0.5m, 0)),
                    ],
                    5,
                    place
                )
            );
        }
        List<CharacterController> riders = [];
        for (var n = 0; n < 3; n++)
            riders.Add(new CharacterController(new FixVector3(-8, 1.2m, n * 1.5m - 1.5m)));
        List<CharacterController> onCompounds = [];
        for (var n = 0; n < 3; n++)
            onCompounds.Add(new CharacterController(new FixVector3(n * 3 - 3, 1.9m, -8)));
        List<CharacterControllerBase> walkers = [];
        for (var n = 0; n < 4; n++)
            walkers.Add(new CharacterController(new FixVector3(2, 0.845m, n * 2.5m - 3.75m)));
        List<CharacterControllerBase> spheres = [new SphereCharacterController(new FixVector3(0, 0.5m, 6))];
        spheres.Add(new SphereCharacterController(new FixVector3(0, 0.5m, 8)));

        // One stands on another's head and jumps off it, and two walk into each other.
        List<CharacterController> touching =
        [
            new(new FixVector3(8, 0.845m, 8)),
            new(new FixVector3(8, 2.6m, 8)),
            new(new FixVector3(-4, 0.845m, 8)),
            new(new FixVector3(-2, 0.845m, 8)),
        ];
        foreach (var character in riders.Concat(onCompounds).Concat(walkers).Concat(spheres).Concat(touching))
            space.Add(character);
        var (slept, woke, stoodOnHead, met) = (false, false, false, false);
        var hashes = StepAndHash(
            space,
            320,
            step =>
            {
                beforeStep?.Invoke(step);
                // Turns the platform round at steps 119 and 239, so that it stays near its start
                // and clear of the other groups.
                if (step % 120 == 119)
                    platform.LinearVelocity = -platform.LinearVelocity;
                // Both flags stay set. Waking counts only once all the boxes have been asleep
                // together, so their settling at the start cannot be mistaken for it.
                slept |= sleepers.All(box => !box.ActivityInformation.IsActive);
                woke |= slept && sleepers.Any(box => box.ActivityInformation.IsActive);
                for (var n = 0; n < walkers.Count; n++)
                {
                    // The walkers stand still for 150 steps to let the stacks fall asleep. Going
                    // sooner would disturb the boxes and could leave the scene without its "slept"
                    // and "woke".
                    walkers[n].HorizontalMotionConstraint.MovementDirection =
                        step < 150 ? default : new FixVector2(0, 1);
                    walkers[n].ViewDirection = FixVector3.UnitX;
                    walkers[n].TryToJump |= step > 150 && (n + step) % 29 == 0;
                }
                foreach (var sphere in spheres)
                    sphere.HorizontalMotionConstraint.MovementDirection = new FixVector2(step / 80 % 2 * 2 - 1, 0);
                // Asks at steps 0, 61, 122, 183 and 244, which pick characters 0, 1, 2, 0 and 1.
                // No request comes after step 250, so that all three are down again when the final
                // check looks at what they stand on.
                onCompounds[step % 3].TryToJump |= step % 61 == 0 && step < 250;
                touching[1].TryToJump |= step % 45 == 44;
                stoodOnHead |= touching[1].SupportFinder.SupportData.Entity == touching[0].Body;
                // The two get opposite directions and both swap every 60 steps, so they approach
                // each other in one phase or the next.
                touching[2].HorizontalMotionConstraint.MovementDirection = new FixVector2(step / 60 % 2 * 2 - 1, 0);
                touching[3].HorizontalMotionConstraint.MovementDirection = new FixVector2(1 - step / 60 % 2 * 2, 0);
                met |= (touching[2].Body.Position - touching[3].Body.Position).Length() < 1.25m;
            }
        );
        var behaviour = new List<string>();
        if (slept)
            behaviour.Add("slept");
        if (woke)
            behaviour.Add("woke");
        // Half the platform's width is 2, so each rider must still be over it after it has turned
        // twice. A rider left behind would fail by its distance or its height.
        if (riders.All(c => c.Body.Position.y > 0.5m && Fix64.Abs(c.Body.Position.x - platform.Position.x) < 2))
            behaviour.Add("rode");
        if (onCompounds.All(c => c.SupportFinder.SupportData.Entity is CompoundBody))
            behaviour.Add("stood on compounds");
        if (stoodOnHead)
            behaviour.Add("stood on a head");
        if (met)
            behaviour.Add("met");
        return (hashes, string.Join(", ", behaviour));
    }

    /// <summary>Adds a chain of boxes along x, each held to the one before by a ball socket and a swing limit.</summary>
    private static List<Entity> AddChain(Space space, FixVector3 first, int count)
    {
        List<Entity> links = [];
        for (var n = 0; n < count; n++)
        {
            // Links are 0.9 long and one apart. The socket sits half a unit back from the newer
            // link, midway between the two centres, and a chain of eight gets seven sockets and
            // seven limits.
            var link = new Box(first + new FixVector3(n, 0, 0), 0.9m, 0.3m, 0.3m, 1);
            space.Add(link);
            if (n > 0)
            {
                space.Add(new BallSocketJoint(links[n - 1], link, link.Position - new FixVector3(0.5m, 0, 0)));
                space.Add(new SwingLimit(links[n - 1], link, FixVector3.UnitX, FixVector3.UnitX, Fix64.PiOver4));
            }
            links.Add(link);
        }
        return links;
    }

    /// <summary>
    /// Whether a step on workers would share out a batch that holds joints as well as contacts, and if asked, the
    /// contacts of compounds too.
    /// </summary>
    private static bool JointsShareABatchWithContacts(Space space, bool withCompounds = false)
    {
        // Sorts the space's present constraints into batches of its own, as if for workers. The
        // answer therefore does not depend on the looper, and the run without one can report
        // "shared" too.
        var batches = new SolverBatches();
        var constraints = space.Solver.solverUpdateables;
        batches.Sort(constraints, forWorkers: true);
        for (var batch = 1; batch < batches.Count; batch++)
        {
            var range = batches[batch];
            // Members are indices into the constraint list, not constraints, so each is looked up
            // in the elements below.
            var members = batches.ListOrder[range];
            if (members.Length < SharedBatches.MinimumSize)
                continue;
            bool joints = false,
                contacts = false,
                groups = false,
                shareable = true;
            foreach (var index in members)
            {
                joints |= constraints.Elements[index] is Joint or JointLimit;
                contacts |= constraints.Elements[index] is ContactManifoldConstraint;
                groups |= constraints.Elements[index] is ContactManifoldConstraintGroup;
                // A single member without an entity list rules out the whole batch, however many
                // joints and contacts it holds.
                shareable &= batches.EntitiesOf(index) is not null;
            }
            // Joints and contacts must be in the same batch; finding them in two different ones is
            // not enough. Groups, which hold the contacts of compounds, are required only if the
            // caller asked for them.
            if (joints && contacts && shareable && (groups || !withCompounds))
                return true;
        }
        return false;
    }

    /// <summary>Fifty tilted bodies fall on one another, with a removal on the way, and may fall asleep.</summary>
    private static MotionState[] Drop(int seed, IParallelLooper? looper = null, int steps = 300)
    {
        // Sets the looper through the property, where the other scenes pass it to the constructor.
        var space = new Space { ParallelLooper = looper };
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 100, 1, 100));
        var random = new Random(seed);
        // Gives hundredths from -0.20 to 0.20, as the upper bound of Next is exclusive. Each body
        // takes five draws, two for its place and three for its tilt, so changing their number or
        // order changes every later body.
        Fix64 Jitter() => random.Next(-20, 21) / 100m;
        List<Entity> bodies = [];
        for (var i = 0; i < 50; i++)
        {
            // Layers of four by four, 1.6 apart in height. Before the jitter, body 21 is at x 1.3,
            // y 2.6 and z 1.3.
            var position =
                new FixVector3(i % 4 * 1.3m, 1 + i / 16 * 1.6m, i / 4 % 4 * 1.3m)
                + new FixVector3(Jitter(), 0, Jitter());
            bodies.Add(i % 7 == 6 ? new Cylinder(position, 1, 0.5m, 1) : new Box(position, 1, 1, 1, 1));
            bodies[i].Rotation = new FixQuaternion(Jitter(), Jitter(), Jitter(), 2);
            bodies[i].PositionUpdateMode = (PositionUpdateMode)(i % 3);
            space.Add(bodies[i]);
        }
        // The removal comes after 60 steps, so the total must be at least 60. The removed body
        // stays in the list, and its last state is part of the result.
        space.Step(60);
        space.Remove(bodies[5]);
        space.Step(steps - 60);
        return [.. bodies.Select(body => body.MotionState)];
    }

    /// <summary>Steps the space, calling the action first if there is one, and keeps the hash after each step.</summary>
    private static ulong[] StepAndHash(Space space, int steps, Action<int>? beforeStep = null)
    {
        var hashes = new ulong[steps];
        for (var step = 0; step < steps; step++)
        {
            // The action sees the state left by the step before and may change bodies or threads,
            // as no update is running. Hashing after each step, and not only at the end, catches
            // runs that differ for a while and then come to rest alike.
            beforeStep?.Invoke(step);
            space.Update();
            hashes[step] = space.StateHash();
        }
        return hashes;
    }
}
