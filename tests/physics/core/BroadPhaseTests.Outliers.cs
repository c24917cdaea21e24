namespace Kelvane.Physics.Tests.Core;

// Bodies that have blown up: far out, flung so fast that their boxes stretch over millions of units, or with boxes
// that span most of the range of a number.
public partial class BroadPhaseTests
{
    // A small box here lies in the outermost cell of the default grid.
    private const int Far = int.MaxValue;

    [Theory]
    [InlineData("hierarchy", 1, 8)]
    [InlineData("hierarchy", -1, 8)]
    [InlineData("grid", 1, 8)]
    [InlineData("grid", -1, 8)]
    [InlineData("grid", 1, 0.25)]
    [InlineData("grid", -1, 0.25)]
    [InlineData("sweep", 1, 8)]
    [InlineData("sweep", -1, 8)]
    [InlineData("brute force", 1, 8)]
    public void Far_and_huge_boxes_pair_as_brute_force_does_in_one_order_with_or_without_workers(
        string kind,
        int side,
        double cellSize
    )
    {
        using var looper = Loopers.Workers(3);
        var alone = WithCellSize(cellSize, () => RunAmongOutliers(kind, side, null));
        Assert.Equal(alone, WithCellSize(cellSize, () => RunAmongOutliers(kind, side, looper)));
        Assert.True(alone.Sum(order => order.Split(' ').Length) > 500);
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(8, -1)]
    [InlineData(0.25, 1)]
    [InlineData(0.25, -1)]
    public void A_ray_in_the_outermost_cells_finds_what_it_meets_there_and_ends(double cellSize, int side)
    {
        Assert.Equal("ab a b b ab b", WithCellSize(cellSize, () => WalkOutermostRays(side)));
    }

    /// <summary>Casts rays from near the end of the range along y, outwards and inwards, and gives what each met.</summary>
    private static string WalkOutermostRays(int side)
    {
        var grid = new Grid2DSortAndSweep();
        List<Crate> crates =
        [
            new('a', Mirrored(side, [(0, 2), (Far - 20, Far - 10), (0, 2)])),
            new('b', Mirrored(side, [(0, 2), (Far - 5, Far), (0, 2)])),
            new('c', Mirrored(side, [(0, 2), (Far - 5, Far), (Far - 5, Far)])),
            new('d', Mirrored(side, [(0, 2), (0, 2), (0, 2)])),
        ];
        crates.ForEach(grid.Add);
        grid.Update();
        List<string> met = [];
        foreach (var (start, along) in new[] { (Far - 15, 1), (Far - 1, 1), (Far - 1, -1) })
        {
            var origin = new FixVector3(side, start * side, side);
            foreach (var direction in new FixVector3[] { new(0, along * side, 0), new(0, along * side, side) })
            {
                var ray = new FixRay(origin, direction);
                List<BroadPhaseEntry> found = [];
                grid.QueryAccelerator!.RayCast(ray, 100, found);
                var meets = crates.Where(crate => ray.Intersects(crate.BoundingBox, out var t) && t < 100);
                met.Add(string.Concat(meets.Select(crate => crate.Name)));
                Assert.Equal(met[^1], string.Concat(found.Cast<Crate>().Select(crate => crate.Name).Order()));
            }
        }
        return string.Join(' ', met);
    }

    [Fact]
    public void A_box_too_large_for_the_cells_keeps_the_pair_order_it_has_in_them()
    {
        // 2,100 units by 10 on y and z: 526 cells at the default size, 336,000 at a quarter.
        Crate Tall(char name, int minX, int maxX) => new(name, Mirrored(1, [(minX, maxX), (0, 2100), (0, 10)]));
        Crate Small(char name, int minX) => new(name, Mirrored(1, [(minX, minX + 2), (5, 6), (5, 6)]));

        (int Large, string Pairs) Run()
        {
            var grid = new Grid2DSortAndSweep();
            foreach (var crate in new[] { Tall('L', 5, 20), Small('s', 4), Tall('M', 1, 30), Small('b', 10) })
                grid.Add(crate);
            grid.Update();
            var pairs = grid.Overlaps.Select(Names).Select(pair => $"{pair.A}{pair.B}").Order(StringComparer.Ordinal);
            return (grid.largeEntries.Count, string.Join(' ', pairs));
        }

        // The entry that starts first along x comes first, wherever the pair is found.
        Assert.Equal((0, "Lb ML Mb Ms sL"), WithCellSize(8, Run));
        Assert.Equal((2, "Lb ML Mb Ms sL"), WithCellSize(0.25, Run));
    }

    [Fact]
    public void A_box_wider_than_the_range_of_a_number_leaves_the_tree_as_it_was_built()
    {
        var hierarchy = new DynamicHierarchy();
        for (var i = 0; i < 8; i++)
            hierarchy.Add(new Crate((char)('a' + i), 3 * i));
        var wide = new BoundingBox(new FixVector3(-2_000_000_000, 0, 0), new FixVector3(2_000_000_000, 1, 1));
        hierarchy.Add(new Crate('w', wide));
        hierarchy.ForceRebuild();
        var rebuilds = hierarchy.tree.RebuildCount;

        for (var step = 0; step < 5; step++)
            Assert.Equal(
                "aw bw cw dw ew fw gw hw",
                string.Join(' ', Order(hierarchy).Split(' ').Select(pair => string.Concat(pair.Order())).Order())
            );
        Assert.Equal(rebuilds, hierarchy.tree.RebuildCount);
    }

    /// <summary>
    /// Steps a random scene of crates near the origin and a few outliers on one side of it, checking each step against
    /// brute force, and gives the order of each step's overlaps.
    /// </summary>
    private static List<string> RunAmongOutliers(string kind, int side, IParallelLooper? looper)
    {
        const int nearCount = 36;
        var broadPhase = Create(kind, looper);
        var random = new Random(side + 11);
        List<Crate> crates = [];
        for (var i = 0; i < nearCount + 4; i++)
        {
            var box = i < nearCount ? Near(random, side) : Outlier(random, side);
            crates.Add(new Crate((char)('A' + i), box) { Awake = i % 4 > 0 });
            broadPhase.Add(crates[^1]);
        }

        List<string> orders = [];
        for (var step = 0; step < 30; step++)
        {
            for (var i = 0; i < crates.Count; i++)
            {
                if (random.Next(3) == 0)
                    crates[i].Place(i < nearCount ? Near(random, side) : Outlier(random, side));
            }
            broadPhase.Update();

            AssertPairsAsBruteForce(broadPhase, crates);
            orders.Add(string.Join(' ', broadPhase.Overlaps.Select(Names).Select(pair => $"{pair.A}{pair.B}")));

            if (broadPhase is Grid2DSortAndSweep grid)
            {
                // What placing and sweeping the entries costs is the cells they are listed in.
                long listed = grid.cellSet.cells.Sum(cell => cell.Count);
                Assert.InRange(listed, 1, (long)crates.Count * Grid2DSortAndSweep.MaximumCellsPerEntry);
            }
            if (broadPhase.QueryAccelerator is { } accelerator)
                CheckQueriesAmongOutliers(accelerator, crates, random, side);
        }
        return orders;
    }

    private static void CheckQueriesAmongOutliers(
        IQueryAccelerator accelerator,
        List<Crate> crates,
        Random random,
        int side
    )
    {
        var corner = crates[random.Next(crates.Count)].BoundingBox.Min;
        var reach = new FixVector3(9, 9, 9);
        BoundingBox[] boxes =
        [
            side > 0 ? new(corner - reach, corner) : new(corner, corner + reach),
            new(new FixVector3(-Far, -Far, -Far), new FixVector3(Far, Far, Far)),
        ];
        foreach (var box in boxes)
            Check(found => accelerator.GetEntries(box, found), other => other.Intersects(box));

        // A ray's test against a box more than the range of a number away wraps, as any difference does there.
        if (!crates.All(crate => OnOneSide(crate.BoundingBox, side)))
            return;
        Fix64 Along() => random.Next(-4, 5) / 4m;
        var ray = new FixRay(corner, new FixVector3(Along(), Along(), Along()));
        Fix64 length = random.Next(2) == 0 ? 30.1m : 2000;
        Check(
            found => accelerator.RayCast(ray, length, found),
            other => ray.Intersects(other, out var t) && t < length
        );

        void Check(Action<List<BroadPhaseEntry>> query, Func<BoundingBox, bool> meets)
        {
            List<BroadPhaseEntry> found = [];
            query(found);
            Assert.Equal(
                string.Concat(crates.Where(crate => meets(crate.BoundingBox)).Select(crate => crate.Name).Order()),
                string.Concat(found.Cast<Crate>().Select(crate => crate.Name).Order())
            );
        }
    }

    /// <summary>Runs with the grid's process-wide cell size set, and restores it.</summary>
    private static T WithCellSize<T>(double cellSize, Func<T> run)
    {
        var previous = Grid2DSortAndSweep.CellSize;
        Grid2DSortAndSweep.CellSize = (Fix64)(decimal)cellSize;
        try
        {
            return run();
        }
        finally
        {
            Grid2DSortAndSweep.CellSize = previous;
        }
    }

    private static bool OnOneSide(BoundingBox box, int side) =>
        side > 0
            ? box.Min.x >= 0 && box.Min.y >= 0 && box.Min.z >= 0
            : box.Max.x <= 0 && box.Max.y <= 0 && box.Max.z <= 0;

    /// <summary>A crate of 1 to 10 units within 40 of the origin.</summary>
    private static BoundingBox Near(Random random, int side) =>
        Mirrored(
            side,
            [.. Enumerable.Range(0, 3).Select(_ => random.Next(31)).Select(low => (low, low + random.Next(1, 11)))]
        );

    /// <summary>
    /// On each axis, either near the origin, far out, a million or a hundred million units wide, from near the origin
    /// to the end of the range, or over the whole range.
    /// </summary>
    private static BoundingBox Outlier(Random random, int side)
    {
        (int, int) Axis()
        {
            var size = random.Next(1, 11);
            return random.Next(6) switch
            {
                0 => (Far - size, Far),
                1 => Wide(1_000_000),
                2 => Wide(100_000_000),
                3 => (random.Next(41), Far - random.Next(1000)),
                4 => (-Far, Far),
                _ => Wide(size, 41),
            };
        }
        (int, int) Wide(int width, int within = Far)
        {
            var low = random.Next(within - width);
            return (low, low + width);
        }
        return Mirrored(side, [Axis(), Axis(), Axis()]);
    }

    /// <summary>A box from bounds on each axis, mirrored through the origin for side −1.</summary>
    private static BoundingBox Mirrored(int side, (int Low, int High)[] axes)
    {
        Fix64 Min(int axis) => side > 0 ? axes[axis].Low : -axes[axis].High;
        Fix64 Max(int axis) => side > 0 ? axes[axis].High : -axes[axis].Low;
        return new(new FixVector3(Min(0), Min(1), Min(2)), new FixVector3(Max(0), Max(1), Max(2)));
    }
}
