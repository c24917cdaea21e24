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
            }
        }
        finally
        {
            (looper as IDisposable)?.Dispose();
        }
    }

    /// <summary>All that a sort gives, as text that shows where two differ.</summary>
    private static string Sorted(SolverBatches batches, Graph graph, IParallelLooper? looper)
    {
        batches.Sort(graph.Constraints, forWorkers: true, looper);
        batches.Permute(new PermutationMapper { PermutationIndex = graph.Seed + 5 });
        var text = new StringBuilder($"{batches.Count} batches, {batches.EntityCount} entities\n");
        for (int batch = 0; batch < batches.Count; batch++)
        {
            var range = batches[batch];
            text.Append($"batch {batch}: {string.Join(' ', batches.ListOrder[range].ToArray())}");
            text.Append($" visited {string.Join(' ', batches.VisitingOrder[range].ToArray())}\n");
        }
        for (int i = 0; i < graph.Constraints.Count; i++)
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
