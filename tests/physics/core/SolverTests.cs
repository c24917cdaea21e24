/*
 * Checks the solver's order of work, its stop rules, its locking and its list of constraints, and
 * the WideLength helpers. Probe is a constraint that changes no velocity: it writes "p" plus its
 * name on prestep, "w" plus its name on warm start and the bare name on each iteration into a
 * shared log. Tests connect probes to bodies, step a space and read the log. xUnit makes a new
 * instance for each case, so the log and the body start fresh.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class SolverTests
{
    private readonly List<string> log = [];
    /// <summary>
    /// Kept awake because constraints on sleeping bodies are skipped, which would leave the log
    /// empty.
    /// </summary>
    private readonly Box body = Awake();

    [Fact]
    public void A_step_presteps_all_then_warm_starts_all_then_makes_permuted_passes()
    {
        var space = Weightless([body, .. Enumerable.Range(0, 5).Select(i => new Probe(log, $"{i}", body))]);
        // Each string is one pass over probes 0 to 4. All ten passes of a step repeat the same
        // order, and the next step uses another.
        foreach (string order in (string[])["24130", "14203"])
        {
            log.Clear();
            space.Step();
            string passes = string.Concat(Enumerable.Repeat(order, 10));
            Assert.Equal("p0p1p2p3p4w0w1w2w3w4" + passes, string.Concat(log));
        }
    }

    /// <summary>
    /// The rows give impulse, maximum, minimum and expected solves. A zero impulse stops a probe
    /// one solve after its minimum, so 1 gives 2 and 4 gives 5. A non-zero impulse runs to the
    /// limit of 10 or to a lower maximum, and -1 allows no solve at all.
    /// </summary>
    [Theory]
    [InlineData(1, int.MaxValue, 1, 10)]
    [InlineData(0, int.MaxValue, 1, 2)]
    [InlineData(0, int.MaxValue, 4, 5)]
    [InlineData(1, 3, 1, 3)]
    [InlineData(1, -1, 1, 0)]
    public void The_stop_rules_are_the_same_alone_and_in_a_group(int impulse, int maximum, int minimum, int solves)
    {
        Probe alone = new(log, "a", body),
            member = new(log, "m", body);
        foreach (var probe in (Probe[])[alone, member])
        {
            probe.Impulse = () => impulse;
            probe.SolverSettings.MaximumIterationCount = maximum;
            probe.SolverSettings.MinimumIterationCount = minimum;
        }
        var group = new CustomizableSolverGroup();
        group.Add(member);
        Weightless(body, alone, group).Step();

        // This holds for the row with no solves too: a maximum of -1 stops the iterations but not
        // the prestep or the warm start.
        Assert.Equal(["pa", "pm", "wa", "wm"], log.Take(4));
        Assert.Equal((solves, solves), (log.Count(entry => entry == "a"), log.Count(entry => entry == "m")));
    }

    [Fact]
    public void A_constraint_on_a_sleeping_body_is_skipped_and_only_a_real_change_of_entities_wakes_it()
    {
        Box older = new(FixVector3.Zero, 1, 1, 1, 1),
            newer = new(V(5, 0, 0), 1, 1, 1, 1),
            other = new(V(9, 0, 0), 1, 1, 1, 1);
        var probe = new Probe(log, "a", newer, older);
        var space = Weightless(older, newer, other, probe);
        // Thirty steps put the boxes to sleep. The log is cleared afterwards because the probe was
        // solved while they were still awake.
        space.Step(30);
        log.Clear();

        // The params call passes a new array with the same entities, so the solver has to compare
        // the entities and not the array.
        probe.Connect(newer, older);
        space.Step();
        Assert.Empty(log);

        // The wake reaches both sides of the change: a body that loses the constraint and the one
        // that gains it.
        probe.Connect(other);
        Assert.True(older.ActivityInformation.IsActive && other.ActivityInformation.IsActive);
    }

    [Fact]
    public void An_entity_listed_twice_is_connected_and_locked_once()
    {
        var probe = new Probe(log, "a", body, body);
        Weightless(body, probe);
        Assert.Equal(2, probe.InvolvedEntities.Count);
        Assert.Single(body.ActivityInformation.Connections);

        // The second attempt fails because the first still holds the body's lock. Taking the lock
        // once per listing would make the very first attempt fail on its own lock. The last line
        // shows that one exit frees the body.
        Assert.True(probe.TryEnterLock());
        Assert.False(probe.TryEnterLock());
        probe.ExitLock();
        Assert.True(body.Locker.TryEnter());
    }

    [Fact]
    public void A_parallel_step_solves_everything_and_passes_on_a_constraint_s_exception()
    {
        Probe first = new(log, "a", body),
            second = new(log, "b", body);
        var space = Weightless(body, first, second);
        space.Solver.ParallelLooper = Loopers.Create("forward on the caller, claiming 2");
        space.Step();
        Assert.Equal((10, 10), (log.Count(entry => entry == "a"), log.Count(entry => entry == "b")));

        second.Impulse = () => throw new TimeoutException();
        // Assert.Throws wants this exact type, so an exception wrapped in an AggregateException
        // would fail. The body's lock must be free again even though the iteration never finished.
        Assert.Throws<TimeoutException>(space.Update);
        Assert.True(body.Locker.TryEnter());
    }

    [Fact]
    public void Removal_moves_the_last_constraint_into_the_gap_and_misuse_changes_nothing()
    {
        Probe a = new(log, "a", body),
            b = new(log, "b", body),
            member = new(log, "m", body);
        var group = new CustomizableSolverGroup();
        group.Add(member);
        Assert.Contains(
            "belongs to a SolverGroup",
            Assert.Throws<InvalidOperationException>(() => group.Add(member)).Message
        );
        var solver = Weightless(body, a, b, group).Solver;

        // The refused calls come first so that the list check below also proves they left the
        // solver's order and contents intact.
        Assert.Throws<ArgumentException>("item", () => solver.Add(a));
        Assert.Throws<ArgumentException>("item", () => solver.Remove(member));
        Assert.Contains("belongs to a solver", Assert.Throws<InvalidOperationException>(() => group.Add(a)).Message);
        Assert.Throws<InvalidOperationException>(() => group.Remove(a));
        solver.Remove(a);
        Assert.Throws<ArgumentException>("item", () => solver.Remove(a));
        // The list was a, b, group; removing a puts the last entry, group, into slot 0 and leaves
        // b where it was.
        Assert.Equal([group, b], solver.SolverUpdateables);

        group.Remove(member);
        Assert.Null(member.Solver);
        Assert.Empty(group.InvolvedEntities);
    }

    [Theory]
    [InlineData(3, 4, 5)]
    [InlineData(30_000, -40_000, 50_000)]
    [InlineData(-1_200_000_000, 1_600_000_000, 2_000_000_000)]
    public void Lengths_and_clamps_hold_beyond_the_range_of_a_square(int x, int y, int length)
    {
        var v = new FixVector2(x, y);
        Assert.Equal(length, WideLength.Of(v));
        // A vector exactly as long as the limit is left alone and reported as not clamped. A
        // quarter of the length shrinks it: (3, 4) with limit 1.25 becomes (0.75, 1).
        Assert.False(WideLength.Clamp(ref v, length));
        Assert.True(WideLength.Clamp(ref v, (Fix64)length / 4));
        Assert.Equal(new FixVector2((Fix64)x / 4, (Fix64)y / 4), v);
    }

    [Fact]
    public void The_wide_length_has_the_plain_length_s_bits_where_both_fit()
    {
        for (int i = 0; i < 1000; i++)
        {
            // At i = 999 the squares add up to about 1.3 billion, which is below int.MaxValue, so
            // the plain length is still usable as the reference.
            var v = V(26_001 + 7.31 * i, -13.77 * i, 0.123 * i);
            Assert.Equal(v.Length(), WideLength.Of(v));
        }
    }

    private static Box Awake() => new(FixVector3.Zero, 1, 1, 1, 1) { ActivityInformation = { IsAlwaysActive = true } };

    private sealed class Probe : SolverUpdateable
    {
        private readonly List<string> log;
        private readonly string name;
        private Entity[] entities = [];

        public Probe(List<string> log, string name, params Entity[] entities)
        {
            (this.log, this.name) = (log, name);
            // Connect notifies the base class, so the log and the name are set before it.
            Connect(entities);
        }

        public Func<Fix64> Impulse { get; set; } = () => 1;

        public void Connect(params Entity[] connected)
        {
            // The array is replaced before the notification, because CollectInvolvedEntities reads
            // it to report the new entities.
            entities = connected;
            OnInvolvedEntitiesChanged();
        }

        public override void Update(Fix64 dt) => log.Add("p" + name);

        public override void ExclusiveUpdate() => log.Add("w" + name);

        public override Fix64 SolveIteration()
        {
            // Logged before Impulse runs, so an iteration that throws still leaves its entry.
            log.Add(name);
            return Impulse();
        }

        protected internal override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities) =>
            outputInvolvedEntities.AddRange(entities);
    }
}
