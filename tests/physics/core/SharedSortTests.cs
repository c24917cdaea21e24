using System.Text;

namespace Kelvane.Physics.Tests.Core;

public class SharedSortTests
{
    [Theory]
    [MemberData(nameof(Loopers.EachName), MemberType = typeof(Loopers))]
    public void A_sort_shared_out_on_any_looper_gives_the_batches_orders_and_numbers_of_one_thread(string looperName)
    {
        var looper = Loopers.Create(looperName);
        try
        {
            for (int seed = 0; seed < 8; seed++)
            {
                var graph = new Graph(seed);
                var expected = Sorted(new SolverBatches(), graph, looper: null);
                var shared = new SolverBatches();

                graph.WriteStaleClaims();
                Assert.Equal(expected, Sorted(shared, graph, looper));
                Assert.All(graph.Touched, entity => Assert.True(entity.claim < 0, "The sort was shared out."));

                // Over what the shared sort left, one thread's sort, and the shared one over both.
                Assert.Equal(expected, Sorted(new SolverBatches(), graph, looper: null));
                Assert.Equal(expected, Sorted(shared, graph, looper));
                graph.WriteStaleClaims();
                Assert.Equal(expected, Sorted(shared, graph, looper));

                // After shared sorts whose numbers nobody asked for, which leave the entities claimed.
                shared.Sort(graph.Constraints, forWorkers: true, looper);
                Assert.Equal(expected, Sorted(shared, graph, looper));
                shared.Sort(graph.Constraints, forWorkers: true, looper);
                Assert.Equal(expected, Sorted(shared, graph, looper: null));
            }
        }
        finally
        {
            (looper as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void A_space_whose_looper_changes_between_steps_keeps_the_bits_of_one_thread_with_characters_on_its_boxes()
    {
        var alone = CharactersOnBoxes(looper: null);
        var looper = new Changing();
        try
        {
            Assert.Equal(alone, CharactersOnBoxes(looper));
            Assert.True(looper.SharedSorts > 5, "The solver's sort was shared out.");
            Assert.True(looper.CharacterPlans > 5, "The characters' updates were planned side by side.");
        }
        finally
        {
            looper.Dispose();
        }
    }

    /// <summary>
    /// Characters walk off the boxes of a grid too large for one thread's sort, while a box is taken out and put back,
    /// and the space's looper is changed before each step. The states after each step, and that characters stood
    /// on the boxes.
    /// </summary>
    private static List<ulong> CharactersOnBoxes(Changing? looper)
    {
        var space = new Space();
        space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
        space.Add(new Box(new FixVector3(0, -0.5m, 0), 60, 1, 60));
        var boxes = new List<Box>();
        for (var i = 0; i < 34 * 34; i++)
        {
            boxes.Add(new Box(new FixVector3(i % 34 * 1.5m - 25, 0.5m, i / 34 * 1.5m - 25), 1, 1, 1, 1));
            space.Add(boxes[i]);
        }
        var characters = new List<CharacterController>();
        for (var n = 0; n < 24; n++)
        {
            var box = boxes[n * 47];
            characters.Add(new CharacterController(box.Position + new FixVector3(0, 1.345m, 0)));
            characters[n].HorizontalMotionConstraint.MovementDirection = new FixVector2(n % 2, 1 - n % 2);
            space.Add(characters[n]);
        }

        var states = new List<ulong>();
        var stoodOnBoxes = 0;
        for (var step = 0; step < 30; step++)
        {
            space.ParallelLooper = looper is null || step % 6 == 5 ? null : looper.Next();
            if (step == 10)
                space.Remove(boxes[47]);
            if (step == 12)
                space.Add(boxes[47]);
            space.Update();
            states.Add(space.StateHash());
            stoodOnBoxes += characters.Count(c => c.SupportFinder.SupportData.Entity is Box { IsDynamic: true });
        }
        Assert.True(stoodOnBoxes > 100, "Characters stood on the boxes.");
        return states;
    }

    /// <summary>
    /// A looper that is another before each step: workers, one that runs last first or shuffled on the caller, and one
    /// of a single thread. It counts the loops of the solver's sort and of the characters' plans.
    /// </summary>
    private sealed class Changing : IParallelLooper, IDisposable
    {
        private readonly IParallelLooper[] loopers =
        [
            Loopers.Create("workers 3"),
            Loopers.Create("last first on the caller, claiming 4"),
            Loopers.Create("forward on the caller, claiming 1"),
            Loopers.Create("shuffled by seed 2, claiming 3"),
            Loopers.Create("workers 8"),
        ];
        private IParallelLooper current;
        private int next;

        public Changing() => current = loopers[0];

        public int SharedSorts { get; private set; }

        public int CharacterPlans { get; private set; }

        public int ThreadCount => current.ThreadCount;

        public Changing Next()
        {
            current = loopers[next++ % loopers.Length];
            return this;
        }

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            SharedSorts += loopBody.Target is SolverBatches ? 1 : 0;
            CharacterPlans += loopBody.Target is SideBySideUpdates ? 1 : 0;
            current.ForLoop(startIndex, endIndex, loopBody);
        }

        public void Dispose()
        {
            foreach (var looper in loopers)
                (looper as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void A_warm_shared_sort_allocates_nothing()
    {
        var graph = new Graph(seed: 3);
        var batches = new SolverBatches();
        var looper = Loopers.Create("forward on the caller, claiming 4");
        long least = long.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            batches.Sort(graph.Constraints, forWorkers: true, looper);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(graph.Touched.First().claim < 0, "The sort was shared out.");
        Assert.Equal(0, least);
    }

    [Fact]
    public void A_claim_left_by_an_interrupted_sort_holds_while_its_constraint_claims_between_a_read_and_a_swap()
    {
        // The first and the last constraint share an entity, whose claim still names the first after a shared sort
        // that failed after the first run. In the next, the last run reads that claim before the first has noted its
        // entities, and the first run then claims everything before the last one swaps.
        var shared = new Box(FixVector3.Zero, 1, 1, 1, 1);
        var constraints = new RawList<SolverUpdateable>();
        int count = SolverBatches.MinimumSideBySide;
        for (int i = 0; i < count; i++)
        {
            var a = i == 0 || i == count - 1 ? shared : Body(i, 0);
            constraints.Add(new BallSocketJoint(a, Body(i, 1), FixVector3.Zero));
        }
        var expected = Sorted(new SolverBatches(), constraints, 3, looper: null);

        var batches = new SolverBatches();
        Assert.Throws<InvalidOperationException>(() =>
            batches.Sort(constraints, forWorkers: true, new FailsAfterFirst())
        );
        Assert.Equal(SolverBatches.ClaimTag, shared.claim);
        var looper = new Interleaved();
        bool between = false;
        batches.BeforeSwap = index => between |= index == count - 1 && looper.RunHeldBack();
        Assert.Equal(expected, Sorted(batches, constraints, 3, looper));
        Assert.True(between);

        static Box Body(int index, int side) => new(new FixVector3(index, side, 0), 1, 1, 1, 1);
    }

    /// <summary>A looper of two threads whose second fails before it runs anything.</summary>
    private sealed class FailsAfterFirst : IParallelLooper
    {
        public int ThreadCount => 2;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            loopBody(startIndex);
            throw new InvalidOperationException("A worker failed.");
        }
    }

    /// <summary>
    /// A looper of two threads that runs the last index first, and the first only when asked, from inside the last.
    /// </summary>
    private sealed class Interleaved : IParallelLooper
    {
        private Action? heldBack;

        public int ThreadCount => 2;

        public void ForLoop(int startIndex, int endIndex, Action<int> loopBody)
        {
            Assert.Equal(2, endIndex - startIndex);
            heldBack = () => loopBody(startIndex);
            loopBody(startIndex + 1);
            RunHeldBack();
        }

        /// <summary>Runs the first index if it has not run yet; whether it did.</summary>
        public bool RunHeldBack()
        {
            var run = heldBack;
            heldBack = null;
            run?.Invoke();
            return run != null;
        }
    }

    /// <summary>All that a sort gives, as text that shows where two differ.</summary>
    private static string Sorted(SolverBatches batches, Graph graph, IParallelLooper? looper) =>
        Sorted(batches, graph.Constraints, graph.Seed + 5, looper);

    private static string Sorted(
        SolverBatches batches,
        RawList<SolverUpdateable> constraints,
        int permutation,
        IParallelLooper? looper
    )
    {
        batches.Sort(constraints, forWorkers: true, looper);
        batches.Permute(new PermutationMapper { PermutationIndex = permutation });
        var text = new StringBuilder($"{batches.Count} batches, {batches.EntityCount} entities\n");
        for (int batch = 0; batch < batches.Count; batch++)
        {
            var range = batches[batch];
            text.Append($"batch {batch}: {string.Join(' ', batches.ListOrder[range].ToArray())}");
            text.Append($" visited {string.Join(' ', batches.VisitingOrder[range].ToArray())}\n");
        }
        for (int i = 0; i < constraints.Count; i++)
            text.Append($"{i}: {batches.EntitiesOf(i)?.ToString() ?? "many"} at {batches.PlaceOf(i)}\n");
        return text.ToString();
    }

    /// <summary>
    /// A random list of joints, groups of them and a game's own constraints, over few or many entities of which some
    /// are kinematic. A constraint may name one entity twice, act on none, or on more than two.
    /// </summary>
    private sealed class Graph
    {
        private readonly Random random;
        private readonly Entity[] entities;
        private readonly Dictionary<Entity, List<int>> actors = [];

        public Graph(int seed)
        {
            (Seed, random) = (seed, new Random(seed));
            int entityCount = (seed % 4) switch
            {
                0 => 1,
                1 => 30,
                2 => 400,
                _ => 4000,
            };
            entities = new Entity[entityCount];
            for (int i = 0; i < entityCount; i++)
            {
                var position = new FixVector3(i % 100, i / 100, seed);
                entities[i] = i % 5 == 4 ? new Box(position, 1, 1, 1) : new Box(position, 1, 1, 1, 1);
            }
            int count = 1100 + random.Next(1500);
            for (int i = 0; i < count; i++)
                Constraints.Add(Constraint(i, custom: seed % 3 == 2 && i == count / 2));
        }

        public int Seed { get; }

        public RawList<SolverUpdateable> Constraints { get; } = new();

        /// <summary>The dynamic entities that a constraint acts on.</summary>
        public IEnumerable<Entity> Touched => actors.Keys;

        /// <summary>
        /// Writes in each entity's claim a value of the kind that a sort on one thread, a shared sort or the
        /// side-by-side updates leave, or a shared sort's claim that names a constraint which may act on it or not.
        /// </summary>
        public void WriteStaleClaims()
        {
            foreach (var entity in entities)
            {
                actors.TryGetValue(entity, out var acting);
                entity.claim = random.Next(6) switch
                {
                    0 => random.Next(),
                    1 => random.Next(entities.Length + 1),
                    2 => random.Next(1, 128) << 24 | random.Next(Constraints.Count),
                    3 => SolverBatches.NumberTag | random.Next(entities.Length + 1),
                    4 => SolverBatches.ClaimTag | random.Next(Constraints.Count + 2),
                    _ => SolverBatches.ClaimTag | (acting?[random.Next(acting.Count)] ?? 0),
                };
            }
        }

        private SolverUpdateable Constraint(int index, bool custom)
        {
            if (custom)
                return new Tie(Pick(index), Pick(index));
            switch (random.Next(10))
            {
                case 0:
                    return Joint(Pick(index), null);
                case 1:
                    var same = Pick(index);
                    return Joint(same, same);
                case 2:
                    var group = new CustomizableSolverGroup();
                    for (int member = random.Next(1, 5); member > 0; member--)
                        group.Add(Joint(Pick(index), Pick(index)));
                    return group;
                default:
                    return Joint(Pick(index), Pick(index));
            }
        }

        private static BallSocketJoint Joint(Entity? a, Entity? b) => new(a, b, FixVector3.Zero);

        // Entities near the constraint's place in the list, as in a scene, or anywhere.
        private Entity Pick(int index)
        {
            int near = index * entities.Length / 2600 + random.Next(-3, 4);
            var entity = entities[
                random.Next(4) == 0 ? random.Next(entities.Length) : Math.Clamp(near, 0, entities.Length - 1)
            ];
            if (entity.IsDynamic)
            {
                if (!actors.TryGetValue(entity, out var acting))
                    actors[entity] = acting = [];
                acting.Add(index);
            }
            return entity;
        }
    }

    /// <summary>A game's own constraint, which does nothing.</summary>
    private sealed class Tie : TwoEntityConstraint
    {
        public Tie(Entity a, Entity b) => (ConnectionA, ConnectionB) = (a, b);

        public override void Update(Fix64 dt) { }

        public override void ExclusiveUpdate() { }

        public override Fix64 SolveIteration() => 0;
    }
}
