using Kelvane.Collision2D.PathFinding.Location;

namespace Kelvane.Collision2D.Tests.PathFinding;

/// <summary>
/// The tree against a plain build that counts every element against every edge, node by node: the same lines, the
/// same elements in the same order, the same leaves, and nodes numbered in the same order.
/// </summary>
public class BspBuildTests
{
    public static TheoryData<string> Meshes => [.. MeshesByName.Keys];

    internal static readonly Dictionary<string, Func<List<TriRef>>> MeshesByName = new()
    {
        ["a jittered grid with holes"] = () => Grid(cells: 34, jitter: F(0.9), seed: 1),
        ["an exact grid, full of ties and collinear edges"] = () => Grid(cells: 12, jitter: LFloat.zero, seed: 2),
        ["overlapping and degenerate triangles"] = () => Soup(count: 300, extent: 40, step: 1_000_000, seed: 3),
        ["specks whose cross products round to zero"] = () => Soup(count: 200, extent: 4_000, step: 1, seed: 4),
        ["slivers within a unit of cross product of short edges"] = () =>
            Soup(count: 300, extent: 12, step: 1_000, seed: 13, jitter: 400),
        ["a mesh beyond a thousand units"] = () => Grid(cells: 10, jitter: F(0.5), seed: 5, origin: 1_300),
        ["triangles so long that cross products wrap"] = () => Soup(count: 20, extent: 4, step: 500_000_000, seed: 8),
        ["wide triangles far off, some nodes too wide to count by boxes"] = () =>
            Soup(count: 20, extent: 4, step: 375_000_000, seed: 12, origin: 4_000_000_000_000),
        ["corners at the ends of the raw range"] = () =>
            [
                new(new LVector2(true, long.MaxValue, 0), V(0, 0), new LVector2(true, 0, 1), 0),
                new(new LVector2(true, long.MinValue, 0), V(0, 0), new LVector2(true, 0, 1), 1),
                new(V(0, 0), new LVector2(true, 0, 1), new LVector2(true, 3, 0), 2),
                new(V(0, 0), new LVector2(true, 0, 1), new LVector2(true, 3, 0), 3),
            ],
        // Every corner of the middle triangle is less than a unit of cross product off the shared edge, so it counts left
        // of the edge either way: the edge scores 3 the way the first neighbour gives it, and 8 the way the second does,
        // the first edge with the best score. A bound on such slivers half as strict would skip the second.
        ["neighbours whose shared edge has a sliver on it"] = () =>
            [
                new(new LVector2(true, 0, 0), new LVector2(true, 3_000, 0), new LVector2(true, 1_500, -400_000), 0),
                new(new LVector2(true, 0, -333), new LVector2(true, 6_000, 333), new LVector2(true, 12_000, -333), 1),
                new(new LVector2(true, 3_000, 0), new LVector2(true, 0, 0), new LVector2(true, 1_500, 400_000), 2),
                new(V(-0.3, 0.5), V(-0.25, 0.6), V(-0.2, 0.5), 3),
                new(V(0, 0.7), V(0.05, 0.8), V(0.1, 0.7), 4),
                new(V(0.3, 0.5), V(0.35, 0.6), V(0.4, 0.5), 5),
                new(V(0, -0.7), V(0.05, -0.6), V(0.1, -0.7), 6),
            ],
        ["copies of one triangle, which no edge divides"] = () =>
            [.. Enumerable.Range(0, 5).Select(i => new TriRef(V(0, 0), V(0, 1), V(1, 0), i))],
        ["three triangles"] = () => Soup(count: 3, extent: 10, step: 1_000_000, seed: 6),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void The_tree_is_the_one_that_counting_every_edge_gives(string mesh)
    {
        var tris = MeshesByName[mesh]();
        var expected = Reference.Build(tris, 0);
        var actual = new BspNode();
        actual.Init(tris, 0);

        var created = new List<BspNode> { actual };
        AssertSame(expected, actual, created);
        // Children are made in pairs, and a left subtree is built before the right child's.
        Assert.Equal(created.Select(node => node.nodeId).Order(), created.Select(node => node.nodeId));
        Assert.True(expected.Count > 1 || tris.Count <= 3, "The mesh should be split.");
    }

    [Fact]
    public void A_large_tree_is_built_while_every_pool_thread_is_held_up()
    {
        var tris = MeshesByName["a jittered grid with holes"]();
        Assert.True(tris.Count >= 1_000, "The mesh should be large enough for workers to help.");
        // Not disposed: the held-up threads may still be waking when the test ends.
        var release = new ManualResetEventSlim();
        var holders = 4 * Math.Max(ThreadPool.ThreadCount, Environment.ProcessorCount);
        for (var i = 0; i < holders; i++)
            ThreadPool.UnsafeQueueUserWorkItem(_ => release.Wait(), null);

        var actual = new BspNode();
        var builder = new Thread(() => actual.Init(tris, 0));
        builder.Start();
        var alone = builder.Join(TimeSpan.FromSeconds(10));
        release.Set();
        builder.Join();

        Assert.True(alone, "The build waited for the pool.");
        AssertSame(Reference.Build(tris, 0), actual, [actual]);
    }

    [Fact]
    public void Helped_loops_run_each_index_once_and_rethrow_the_first_failure_as_it_was()
    {
        var runs = new int[5_000];
        HelpedLoop.Run(runs.Length, i => Interlocked.Increment(ref runs[i]));
        Assert.All(runs, count => Assert.Equal(1, count));

        var failure = Assert.Throws<InvalidOperationException>(() =>
            HelpedLoop.Run(runs.Length, i => _ = i == 1_234 ? throw new InvalidOperationException("index 1234") : i)
        );
        Assert.Equal("index 1234", failure.Message);
    }

    private static void AssertSame(Reference expected, BspNode actual, List<BspNode> created)
    {
        Assert.Equal(expected.Depth, actual.depth);
        Assert.Equal(expected.Tris.Select(Describe), actual.tris.Select(Describe));
        Assert.Equal(expected.Children is null, actual.IsLeaf);
        if (expected.Children is not { } children)
            return;
        Assert.Equal((expected.Line.a, expected.Line.b), (actual.SplitPlane.a, actual.SplitPlane.b));
        created.AddRange([actual.leftChild!, actual.rightChild!]);
        AssertSame(children[0], actual.leftChild!, created);
        AssertSame(children[1], actual.rightChild!, created);
    }

    private static (int, bool, LVector2, LVector2, LVector2) Describe(TriRef tri) =>
        (tri.index, tri.isSplit, tri.a, tri.b, tri.c);

    /// <summary>Cells of two clockwise triangles, about one in six missing.</summary>
    private static List<TriRef> Grid(int cells, LFloat jitter, uint seed, int origin = 0)
    {
        var random = new Random(seed);
        var side = cells + 1;
        var corners = Enumerable
            .Range(0, side * side)
            .Select(v =>
                new LVector2(v % side, v / side) * 3 + new LVector2(origin, origin) + random.NextVector2() * jitter
            )
            .ToArray();
        var tris = new List<TriRef>();
        for (var v = 0; v < corners.Length; v++)
        {
            if (v % side == cells || v / side == cells || (cells > 1 && random.Next(6) == 0))
                continue;
            tris.Add(new TriRef(corners[v], corners[v + side], corners[v + side + 1], tris.Count));
            tris.Add(new TriRef(corners[v], corners[v + side + 1], corners[v + 1], tris.Count));
        }
        return tris;
    }

    /// <summary>
    /// Small random triangles that overlap, some of them repeated, wound either way, with two equal corners or with
    /// three on a line. Their corners lie on a lattice of <paramref name="extent"/> steps a side, so many lie on each
    /// other's edges. <paramref name="jitter"/> moves the other two corners off the lattice by up to that many raw units,
    /// so that with short edges many corners lie within a unit of cross product of a line without lying on it.
    /// </summary>
    private static List<TriRef> Soup(int count, int extent, long step, uint seed, long origin = 0, int jitter = 0)
    {
        var random = new Random(seed);
        var tris = new List<TriRef>();
        while (tris.Count < count)
        {
            var a = new LVector2(
                true,
                origin + random.Next(extent + 1) * step,
                origin + random.Next(extent + 1) * step
            );
            var (b, c) = (a + Offset(), a + Offset());
            switch (random.Next(8))
            {
                case 0:
                    c = b;
                    break;
                case 1:
                    c = a + (b - a) * 2;
                    break;
                case 2 when tris.Count > 0:
                    (a, b, c) = (tris[^1].a, tris[^1].b, tris[^1].c);
                    break;
            }
            tris.Add(new TriRef(a, b, c, tris.Count));
        }
        return tris;

        LVector2 Offset() =>
            new(
                true,
                (random.Next(7) - 3) * step + random.Next(jitter + 1),
                (random.Next(7) - 3) * step + random.Next(jitter + 1)
            );
    }

    /// <summary>A node built straight from the rules: every edge counted against every element.</summary>
    private sealed record Reference(List<TriRef> Tris, int Depth, SplitPlane Line, Reference[]? Children)
    {
        public int Count => 1 + (Children?.Sum(child => child.Count) ?? 0);

        public static Reference Build(List<TriRef> tris, int depth)
        {
            if (depth > 20 || tris.Select(tri => tri.index).Distinct().Count() <= 3)
                return new Reference(tris, depth, default, null);

            var line = Pick(tris);
            List<TriRef> left = [],
                right = [];
            foreach (var tri in tris)
            {
                switch (Side(line, tri))
                {
                    case ESplitType.Left:
                        left.Add(tri);
                        break;
                    case ESplitType.Right:
                        right.Add(tri);
                        break;
                    default:
                        Cut(line, tri, left, right);
                        break;
                }
            }
            return new Reference(tris, depth, line, [Build(left, depth + 1), Build(right, depth + 1)]);
        }

        private static SplitPlane Pick(List<TriRef> tris)
        {
            var lines = tris.SelectMany(tri => tri.borders).ToArray();
            var scores = new int?[lines.Length];
            Parallel.For(0, lines.Length, i => scores[i] = Score(lines[i], tris));
            var (best, chosen) = (int.MinValue, default(SplitPlane));
            for (var i = 0; i < lines.Length; i++)
            {
                if (scores[i] is { } score && score > best)
                    (best, chosen) = (score, lines[i]);
            }
            return chosen;
        }

        private static int? Score(SplitPlane line, List<TriRef> tris)
        {
            var (left, right, across) = (0, 0, 0);
            foreach (var tri in tris)
            {
                switch (Side(line, tri))
                {
                    case ESplitType.Left:
                        left++;
                        break;
                    case ESplitType.Right:
                        right++;
                        break;
                    default:
                        across++;
                        break;
                }
            }
            if ((left == 0 || right == 0) && left + right == tris.Count)
                return null;
            return 3 * Math.Min(left, right) - Math.Abs(left - right) - 2 * across;
        }

        /// <summary>The side taken by the last corner off the line; across when corners lie on both sides.</summary>
        private static ESplitType Side(SplitPlane line, TriRef tri)
        {
            var (va, vb, vc) = (Cross(line, tri.a), Cross(line, tri.b), Cross(line, tri.c));
            var last =
                vc != 0 ? vc
                : vb != 0 ? vb
                : va;
            var side = last < 0 ? ESplitType.Right : ESplitType.Left;
            if ((va <= 0 && vb <= 0 && vc <= 0) || (va > 0 && vb > 0 && vc > 0))
                return side;
            return (va < 0 && vb < 0 && vc < 0) || (va >= 0 && vb >= 0 && vc >= 0) ? side : ESplitType.OnPlane;
        }

        private static LFloat Cross(SplitPlane line, LVector2 corner) => LVector2.Cross(line.dir, corner - line.a);

        /// <summary>Clips the corner loop to each side and adds the one or two pieces of each.</summary>
        private static void Cut(SplitPlane line, TriRef tri, List<TriRef> left, List<TriRef> right)
        {
            List<LVector2> lVerts = [],
                rVerts = [];
            var (prev, pc) = (tri.c, SplitPlane.ClassifyPointToPlane(line, tri.c));
            foreach (var cur in new[] { tri.a, tri.b, tri.c })
            {
                var cc = SplitPlane.ClassifyPointToPlane(line, cur);
                if (cc == ESplitType.OnPlane)
                {
                    var polygon =
                        pc == ESplitType.Left ? lVerts
                        : pc == ESplitType.Right ? rVerts
                        : null;
                    if (polygon is not null && !(polygon.Count == 3 && polygon[0] == cur))
                        polygon.Add(cur);
                }
                else
                {
                    var (own, other) = cc == ESplitType.Left ? (lVerts, rVerts) : (rVerts, lVerts);
                    if (pc == ESplitType.OnPlane && (own.Count == 0 || own[^1] != prev))
                        own.Add(prev);
                    else if (pc != ESplitType.OnPlane && pc != cc)
                    {
                        var p = SplitPlane.GetIntersectPoint(prev, cur, line.a, line.b);
                        rVerts.Add(p);
                        lVerts.Add(p);
                    }
                    own.Add(cur);
                }
                (prev, pc) = (cur, cc);
            }
            AddPieces(lVerts, left);
            AddPieces(rVerts, right);

            void AddPieces(List<LVector2> verts, List<TriRef> into)
            {
                if (verts.Count >= 3)
                    AddPiece(verts[0], verts[1], verts[2], into);
                if (verts.Count > 3)
                    AddPiece(verts[0], verts[2], verts[3], into);
            }

            void AddPiece(LVector2 a, LVector2 b, LVector2 c, List<TriRef> into)
            {
                if (a != b && b != c && c != a)
                    into.Add(new TriRef(a, b, c, tri));
            }
        }
    }
}
