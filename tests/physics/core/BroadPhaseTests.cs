/*
 * Checks the broad phases against a brute force scan of crates, which are bare boxes moved by
 * hand. Create picks a broad phase by name, Order updates it and writes its overlaps as pairs of
 * letters, and AssertPairsAsBruteForce and CheckQueries compare it with the scan. Some tests pin
 * the exact order of the overlaps as well, because that order must not depend on earlier
 * hierarchies or on the looper that shares out the work. Random scenes are seeded, and several end
 * by requiring a minimum of overlaps, so that they cannot pass on empty lists.
 */
using static Kelvane.Physics.Tests.Core.Fixtures;

namespace Kelvane.Physics.Tests.Core;

/// <summary>The grid's cell size is process-wide, and some of these tests set it.</summary>
[Collection(ProcessWideSettings.Name)]
public partial class BroadPhaseTests
{
    [Fact]
    public void The_hierarchy_reports_overlaps_in_the_worked_order()
    {
        var hierarchy = new DynamicHierarchy();
        // The cubes are 2 wide: b covers 0 to 2, d 1.5 to 3.5, a 3 to 5, c 4.5 to 6.5 and e 6 to
        // 8. Four pairs meet, and both their order and the order of letters within a pair are part
        // of the result.
        foreach (var (name, x) in "abcde".Zip([3, 0, 4.5m, 1.5m, 6]))
            hierarchy.Add(new Crate(name, x));
        Assert.Equal("bd ce ac da", Order(hierarchy));

        hierarchy.Add(new Crate('f', 0.5m));
        Assert.Equal("bf bd fd ce ac da", Order(hierarchy));
    }

    [Fact]
    public void The_order_of_overlaps_does_not_depend_on_earlier_hierarchies()
    {
        static List<string> Grow()
        {
            var hierarchy = new DynamicHierarchy();
            List<string> orders = [];
            for (var i = 0; i < 16; i++)
            {
                // 7 and 16 share no factor, so 7 * i % 16 takes each value from 0 to 15 once, in
                // scattered order: the crates start at 0, 3.5, 7, 2.5 and so on.
                hierarchy.Add(new Crate((char)('a' + i), 7 * i % 16 / 2m));
                orders.Add(Order(hierarchy));
            }
            return orders;
        }

        // The second run starts after the first has built and changed its trees, so state left
        // behind by them would show as another order.
        Assert.Equal(Grow(), Grow());
    }

    [Fact]
    public void A_chain_of_equal_boxes_is_walked_without_recursion_and_rebuilt_balanced()
    {
        var hierarchy = new DynamicHierarchy();
        var crates = Enumerable.Range(0, 1025).Select(_ => new Crate('x', 0) { Awake = false }).ToList();
        crates.ForEach(hierarchy.Add);
        int Depth()
        {
            List<int> depths = [];
            hierarchy.Analyze(depths, out _);
            return depths.Max();
        }
        // Equal boxes give the tree nothing to sort by and it grows as a chain, in which 1,025
        // leaves reach a depth of 1,024.
        Assert.Equal(1024, Depth());

        List<BroadPhaseEntry> found = [];
        hierarchy.QueryAccelerator!.GetEntries(crates[0].BoundingBox, found);
        Assert.Equal(1025, found.Count);
        // Leaves 1,024 crates, a power of two, so that a balanced tree has a depth of exactly 10.
        hierarchy.Remove(crates[1]);
        hierarchy.ForceRebuild();

        Assert.Equal(10, Depth());
        // As many as the tree has nodes, 1,024 leaves and 1,023 inner ones, whose boxes are all
        // equal.
        Assert.Equal(2047, hierarchy.MeasureCostMetric());
    }

    [Theory]
    [InlineData("hierarchy", 0)]
    [InlineData("hierarchy", 3)]
    [InlineData("grid", 0)]
    [InlineData("grid", 3)]
    [InlineData("sweep", 0)]
    [InlineData("sweep", 3)]
    [InlineData("brute force", 0)]
    public void Every_broad_phase_finds_each_overlapping_pair_once(string kind, int threads)
    {
        using var looper = Loopers.Workers(threads);
        var broadPhase = Create(kind, looper);
        var random = new Random(5);
        FixVector3 Within(int reach) => new(Coordinate(reach), Coordinate(reach), Coordinate(reach));
        // Quarters are exact in binary fixed point, so boxes often touch exactly and the edge
        // cases of the overlap test come up.
        Fix64 Coordinate(int reach) => random.Next(-4 * reach, 4 * reach + 1) / 4m;
        List<Crate> crates = [];
        var (nextName, pairsSeen) = ('a', 0);

        for (var step = 0; step < 60; step++)
        {
            // About one crate in twenty may move by up to 10 units on an axis, the others by up to
            // 1, which mixes small steps with jumps.
            foreach (var crate in crates)
                crate.MoveBy(Within(random.Next(20) == 0 ? 10 : 1));
            for (var i = 0; i < 5; i++)
            {
                // Names only go up and crates are added at the end, so the list stays in order of
                // name. Both the pair check and the query check rely on that.
                crates.Add(new Crate(nextName++, 0, size: random.Next(1, 10)) { Awake = random.Next(3) > 0 });
                crates[^1].MoveBy(Within(20));
                broadPhase.Add(crates[^1]);
            }
            // Five come and two leave in each step, so the scene grows to 180 crates.
            for (var i = 0; i < 2; i++)
            {
                var leaving = crates[random.Next(crates.Count)];
                broadPhase.Remove(leaving);
                crates.Remove(leaving);
            }
            broadPhase.Update();

            AssertPairsAsBruteForce(broadPhase, crates);
            pairsSeen += broadPhase.Overlaps.Count;
            if (broadPhase.QueryAccelerator is { } accelerator)
                CheckQueries(accelerator, crates, Within(20), Within(1));
        }
        Assert.True(pairsSeen > 1000);
    }

    /// <summary>
    /// Brute force is left out because it takes no looper. The member is public and static because
    /// xUnit reads it for the theory's data.
    /// </summary>
    public static IEnumerable<object[]> KindsAndLoopers =>
        from kind in (string[])["hierarchy", "grid", "sweep"]
        from looper in Loopers.Names
        select (object[])[kind, looper];

    [Theory]
    [MemberData(nameof(KindsAndLoopers))]
    public void Any_looper_lists_the_overlaps_of_one_thread_from_a_tree_of_the_same_shape(
        string kind,
        string looperName
    )
    {
        var looper = Loopers.Create(looperName);
        // The first runs without a looper and is the reference for the second.
        BroadPhase[] broadPhases = [Create(kind, null), Create(kind, looper)];
        var random = new Random(9);
        // Each broad phase gets its own crates, since an entry can belong to only one. Random
        // values are drawn once, outside the loops over the sides, so that both scenes stay
        // identical.
        var crates = new List<Crate>[] { [], [] };

        for (var step = 0; step < 60; step++)
        {
            // Few at first, so that rebuilds find nodes in the pool.
            for (var i = 0; i < (step < 12 ? 1 : 12); i++)
            {
                var (name, size) = ((char)(crates[0].Count + 'A'), random.Next(1, 6));
                var offset = new FixVector3(
                    random.Next(-60, 61) / 4m,
                    random.Next(-20, 21) / 4m,
                    random.Next(-60, 61) / 4m
                );
                for (var side = 0; side < 2; side++)
                {
                    crates[side].Add(new Crate(name, 0, size) { Awake = i % 5 > 0 });
                    crates[side][^1].MoveBy(offset);
                    broadPhases[side].Add(crates[side][^1]);
                }
            }
            // Both indices are drawn for the full list, so the jump has to be made before a crate
            // is removed.
            var (leaving, far) = (random.Next(crates[0].Count), random.Next(crates[0].Count));
            var staying = step % 4 == 0;
            var move = new FixVector3(random.Next(-4, 5) / 4m, 0, random.Next(-4, 5) / 4m);
            var jump = new FixVector3(random.Next(-40, 41), random.Next(-8, 9), random.Next(-40, 41));
            for (var side = 0; side < 2; side++)
            {
                // Moves every third crate, starting one further on in each step, so that three
                // steps cover the whole list.
                for (var i = step % 3; i < crates[side].Count; i += 3)
                    crates[side][i].MoveBy(move);
                crates[side][far].MoveBy(jump);
                if (staying)
                    continue;
                broadPhases[side].Remove(crates[side][leaving]);
                crates[side].RemoveAt(leaving);
            }
            // Order runs the update that rebuilds the trees, so they are compared after it.
            Assert.Equal(Order(broadPhases[0]), Order(broadPhases[1]));
            AssertSameTrees(broadPhases[0], broadPhases[1]);
        }
        Assert.True(broadPhases[0].Overlaps.Count > 200);
        (looper as IDisposable)?.Dispose();
    }

    // Rebuilds take their nodes from a pool that only the first insertions of a tree draw on, so its order shows in
    // small trees alone. Among 40,000 seeds, some in each range gave another pool to every such looper, before rebuilds
    // on workers followed the order of one thread.
    [Theory]
    [MemberData(nameof(Loopers.EachName), MemberType = typeof(Loopers))]
    public void Small_trees_on_any_looper_rebuild_with_the_thresholds_and_overlaps_of_one_thread(string looperName)
    {
        var looper = Loopers.Create(looperName);
        var (rebuilds, overlaps) = (0, 0);
        foreach (var seed in Enumerable.Range(1000, 200).Concat(Enumerable.Range(15300, 200)))
        {
            var random = new Random(seed);
            BroadPhase[] broadPhases = [new DynamicHierarchy(), new DynamicHierarchy(looper)];
            var crates = new List<Crate>[] { [], [] };
            for (var step = 0; step < 12; step++)
            {
                // Trees stop growing at ten crates, which keeps them small enough for the order of
                // the pool to matter.
                var adding = crates[0].Count < 10 && random.Next(3) > 0;
                var size = random.Next(1, 4);
                var offset = new FixVector3(random.Next(-12, 13), random.Next(-3, 4), random.Next(-12, 13)) / 2;
                var (moving, jump) = (random.Next(10), new FixVector3(random.Next(-9, 10), 0, random.Next(-9, 10)));
                for (var side = 0; side < 2; side++)
                {
                    if (adding)
                    {
                        crates[side].Add(new Crate((char)('a' + crates[side].Count), 0, size));
                        crates[side][^1].MoveBy(offset);
                        broadPhases[side].Add(crates[side][^1]);
                    }
                    // The index may lie past the end while there are few crates; then nothing
                    // moves in this step.
                    if (moving < crates[side].Count)
                        crates[side][moving].MoveBy(jump);
                }
                // Taken after the additions and before Order updates the tree, so that a
                // difference afterwards comes from the update alone.
                var before = ((DynamicHierarchy)broadPhases[0]).tree.Describe().Select(node => node.Threshold).ToList();
                Assert.Equal(Order(broadPhases[0]), Order(broadPhases[1]));
                AssertSameTrees(broadPhases[0], broadPhases[1]);
                // A step counts as a rebuild when the update changed the list of thresholds,
                // however many nodes were rebuilt.
                rebuilds += before.SequenceEqual(
                    ((DynamicHierarchy)broadPhases[0]).tree.Describe().Select(node => node.Threshold)
                )
                    ? 0
                    : 1;
                overlaps += broadPhases[0].Overlaps.Count;
            }
        }
        // Of the 4,800 steps, more than 1,000 must have changed thresholds, or the comparison
        // would say little about rebuilds.
        Assert.True(rebuilds > 1000 && overlaps > 1000, $"{rebuilds} rebuilds, {overlaps} overlaps.");
        (looper as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Applies to hierarchies alone and returns at once for the other kinds. The pool is compared
    /// too, because a difference there would show in the tree only after a later rebuild.
    /// </summary>
    private static void AssertSameTrees(BroadPhase alone, BroadPhase other)
    {
        if (alone is not DynamicHierarchy first || other is not DynamicHierarchy second)
            return;
        Assert.Equal(first.tree.Describe(), second.tree.Describe());
        Assert.Equal(first.tree.PooledThresholds(), second.tree.PooledThresholds());
    }

    [Theory]
    [InlineData("hierarchy")]
    [InlineData("grid")]
    [InlineData("sweep")]
    [InlineData("brute force")]
    public void An_entry_belongs_to_one_broad_phase_and_its_rule_decides_its_overlaps(string kind)
    {
        var broadPhase = Create(kind, null);
        // The boxes share only the plane x = 2, and touching counts as overlapping.
        Crate a = new('a', 0),
            b = new('b', 2);
        broadPhase.Add(a);
        broadPhase.Add(b);
        Refuses<ArgumentException>("Cannot add entry", () => broadPhase.Add(a));
        Refuses<InvalidOperationException>("Entry not present", () => new DynamicHierarchy().Remove(a));

        // This rule keeps the pair in the list and is passed on with it, while NoBroadPhase below
        // keeps the pair out of the list.
        a.CollisionRules.Personal = CollisionRule.NoNarrowPhasePair;
        Assert.Equal("ab", Order(broadPhase));
        Assert.Equal(CollisionRule.NoNarrowPhasePair, broadPhase.Overlaps[0].CollisionRule);
        a.CollisionRules.Personal = CollisionRule.NoBroadPhase;
        Assert.Equal("", Order(broadPhase));

        broadPhase.Remove(a);
        Assert.Null(a.BroadPhase);
    }

    [Fact]
    public void The_grid_tells_apart_cells_with_equal_hashes_and_follows_a_ray_along_x()
    {
        Assert.Equal((3, 80391549), (new CellIndex(1, 2).GetHashCode(), new CellIndex(1, 2).GetSortingHash()));
        // Two distant cells with the same sorting hash, so a grid that compared hashes alone would
        // mix up their entries.
        Assert.Equal(new CellIndex(0, 0).GetSortingHash(), new CellIndex(50996, 36412).GetSortingHash());
        var grid = new Grid2DSortAndSweep();
        Crate[] crates = [new('a', 5), new('b', 5), new('c', 6), new('d', 6)];
        // With cells of 8 units this puts a and c in cell (50996, 36412), while b and d stay in
        // (0, 0). Along x all four meet, so a pair such as ab would mean that the two cells were
        // confused.
        foreach (var far in crates.Where(crate => crate.Name is 'a' or 'c'))
            far.MoveBy(new FixVector3(0, 8 * 50996, 8 * 36412));
        Array.ForEach(crates, grid.Add);
        Assert.Equal("bd ac", Order(grid));

        // From x = 1 the ray reaches 5.5: b starts at 5 and is met, d starts at 6 and is not. The
        // grid's cells divide y and z, so a ray along x never leaves its first cell.
        var (ray, found) = (new FixRay(FixVector3.One, FixVector3.Right), new List<BroadPhaseEntry>());
        Assert.True(grid.QueryAccelerator!.RayCast(ray, 4.5m, found));
        Assert.Equal([crates[1]], found);
        // The grid refuses a ray without a limit, whether the length is left out or given as the
        // largest number.
        Assert.Throws<NotSupportedException>(() => grid.QueryAccelerator.RayCast(ray, found));
        Assert.Throws<NotSupportedException>(() => grid.QueryAccelerator.RayCast(ray, Fix64.MaxValue, found));
    }

    [Fact]
    public void Only_a_rules_object_that_was_assigned_is_watched()
    {
        var crate = new Crate('a', 0);
        var before = crate.RuleUpdates;
        crate.CollisionRules.Personal = CollisionRule.NoSolver;
        // Assigning the object that is already there must not start the watching.
        crate.CollisionRules = crate.CollisionRules;
        Assert.Equal(before, crate.RuleUpdates);

        crate.CollisionRules = new CollisionRules();
        crate.CollisionRules.Personal = CollisionRule.NoSolver;
        // One update for the assignment and one for the change made to the new object.
        Assert.Equal(before + 2, crate.RuleUpdates);
    }

    private static void CheckQueries(IQueryAccelerator accelerator, List<Crate> crates, FixVector3 at, FixVector3 along)
    {
        var box = new BoundingBox(at, at + new FixVector3(9, 9, 9));
        var sphere = new BoundingSphere(at, 6);
        var ray = new FixRay(at, along);
        Check(found => accelerator.GetEntries(box, found), other => other.Intersects(box));
        // Clamping the centre to the box gives the nearest point of the box, and 36 is the radius
        // squared.
        Check(
            found => accelerator.GetEntries(sphere, found),
            other => FixVector3.DistanceSquared(at, FixVector3.Max(other.Min, FixVector3.Min(at, other.Max))) <= 36
        );
        Check(found => accelerator.RayCast(ray, 30.1m, found), other => ray.Intersects(other, out var t) && t < 30.1m);

        // The found entries are sorted by name to match the order of the crates; an entry found
        // twice still fails.
        void Check(Action<List<BroadPhaseEntry>> query, Func<BoundingBox, bool> meets)
        {
            List<BroadPhaseEntry> found = [];
            query(found);
            Assert.Equal(
                crates.Where(crate => meets(crate.BoundingBox)),
                found.Cast<Crate>().OrderBy(crate => crate.Name)
            );
        }
    }

    /// <summary>Each pair of boxes that meet, one of them awake, once.</summary>
    private static void AssertPairsAsBruteForce(BroadPhase broadPhase, List<Crate> crates)
    {
        // Comes out sorted because the crates are in order of name, which callers have to keep.
        // The condition a.Name < b.Name takes each pair once and leaves out a crate with itself.
        var expected =
            from a in crates
            from b in crates
            where a.Name < b.Name && (a.Awake || b.Awake) && a.BoundingBox.Intersects(b.BoundingBox)
            select (a.Name, b.Name);
        // Which entry comes first in a pair differs between broad phases, so the smaller name is
        // put first. Sorting keeps duplicates, so a pair listed twice fails.
        var found = broadPhase.Overlaps.Select(Names).Select(pair => pair.A < pair.B ? pair : (pair.B, pair.A));
        Assert.Equal(expected, found.Order());
    }

    /// <summary>
    /// An unknown name gives brute force, which ignores the looper.
    /// </summary>
    private static BroadPhase Create(string kind, IParallelLooper? looper) =>
        kind switch
        {
            "hierarchy" => new DynamicHierarchy(looper),
            "grid" => new Grid2DSortAndSweep(looper),
            "sweep" => new SortAndSweep1D(looper),
            _ => new BruteForce(),
        };

    private static (char A, char B) Names(BroadPhaseOverlap overlap) =>
        (((Crate)overlap.EntryA).Name, ((Crate)overlap.EntryB).Name);

    /// <summary>
    /// Updates the broad phase first, so a call also takes in moves and rule changes made since the
    /// last one.
    /// </summary>
    private static string Order(BroadPhase broadPhase)
    {
        broadPhase.Update();
        return string.Join(' ', broadPhase.Overlaps.Select(Names).Select(pair => $"{pair.A}{pair.B}"));
    }

    /// <summary>A bare cube with its minimum corner at (x, 0, 0).</summary>
    private sealed class Crate : BroadPhaseEntry
    {
        public Crate(char name, decimal x, int size = 2)
            : this(name, new BoundingBox(new FixVector3(x, 0, 0), new FixVector3(x + size, size, size))) { }

        public Crate(char name, BoundingBox box)
        {
            Name = name;
            BoundingBox = box;
        }

        public char Name { get; }

        /// <summary>
        /// Two sleeping crates are not expected to be reported as a pair, even if their boxes meet.
        /// </summary>
        public bool Awake { get; init; } = true;

        public int RuleUpdates { get; private set; }

        public override bool IsActive => Awake;

        public void Place(BoundingBox box) => BoundingBox = box;

        public void MoveBy(FixVector3 offset) => BoundingBox = new(BoundingBox.Min + offset, BoundingBox.Max + offset);

        /// <summary>
        /// The queries tested here go by bounding boxes, so asking the entry itself would be an
        /// error and fails the test.
        /// </summary>
        public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
            throw new NotSupportedException();

        public override bool ConvexCast(
            ConvexShape castShape,
            ref RigidTransform startingTransform,
            ref FixVector3 sweep,
            out RayHit hit
        ) => throw new NotSupportedException();

        /// <summary>
        /// Empty, so that the box changes only when a test places or moves the crate.
        /// </summary>
        public override void UpdateBoundingBox() { }

        protected override void CollisionRulesUpdated() => RuleUpdates++;
    }
}
