using Kelvane.Collision2D.PathFinding;
using Kelvane.Collision2D.PathFinding.Location;

namespace Kelvane.Collision2D.Tests.PathFinding;

/// <summary>
/// Finding the triangle under a point against its plain twin: the tree, and where it finds nothing, every triangle
/// tested in order. Points lie on the meshes, beside them, on their edges and corners, and far away.
/// </summary>
public class LookupTests
{
    public static TheoryData<string> Meshes => BspBuildTests.Meshes;

    private readonly TrianglePointPath points = new();
    private readonly TrianglePointPath twinPoints = new();

    [Theory]
    [MemberData(nameof(Meshes))]
    public void A_lookup_finds_the_triangle_that_testing_each_in_order_finds(string mesh)
    {
        var tris = BspBuildTests.MeshesByName[mesh]();
        var tree = new BspTree();
        tree.Init([.. tris.Select(tri => new Triangle(To3(tri.a), To3(tri.b), To3(tri.c), tri.index))]);

        var grid = new TriangleGrid(tree.allTriangle);
        var (found, missed) = (0, 0);
        foreach (var place in Places(tree.allTriangle, seed: 7))
        {
            var expected = Twin(tree, place);
            Assert.True(expected == tree.GetTriangle(To3(place)), $"At {place}: {expected} was expected.");
            Assert.Equal(FirstContaining(tree.allTriangle, place), grid.FirstContaining(place));
            (found, missed) = expected >= 0 ? (found + 1, missed) : (found, missed + 1);
        }
        Assert.True(found > 0 && missed > 0, $"{found} places were found and {missed} missed.");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void Paths_beside_on_and_off_a_mesh_with_holes_are_those_of_the_plain_lookup(uint seed, int jitter)
    {
        var random = new Random(seed);
        var mesh = NavMeshTests.GridWithHoles(ref random, jitter);
        var tree = mesh.bspTree;
        var places = Places(tree.allTriangle, seed).ToList();
        foreach (var place in places)
            Assert.Equal(Twin(tree, place), mesh.GetTriangle(To3(place))?.index ?? -1);

        var (paths, none) = (0, 0);
        for (var query = 0; query < 300; query++)
        {
            var (from, to) = (To3(places[random.Next(places.Count)]), To3(places[random.Next(places.Count)]));
            var expected = TwinPath(mesh, from, to);
            Assert.Equal(expected, mesh.FindPath(from, to, points));
            (paths, none) = expected is null ? (paths, none + 1) : (paths + 1, none);
        }
        Assert.True(paths > 50 && none > 50, $"{paths} paths were found and {none} not.");
    }

    /// <summary>The lookup as it was: the tree, then every triangle in order.</summary>
    private static int Twin(BspTree tree, LVector2 place) =>
        tree.root!.GetTriangle(place) is var found and >= 0 ? found : FirstContaining(tree.allTriangle, place);

    private static int FirstContaining(List<TriRef> tris, LVector2 place)
    {
        foreach (var tri in tris)
        {
            if (tri.Contain(place))
                return tri.index;
        }
        return -1;
    }

    /// <summary>A path query made of the search and the smoothing, with triangles from the plain lookup.</summary>
    private List<LVector3>? TwinPath(TriangleNavMesh mesh, LVector3 from, LVector3 to)
    {
        var triangles = mesh.GetGraph().getTriangles();
        var (start, end) = (Twin(mesh.bspTree, from.ToLVector2XZ()), Twin(mesh.bspTree, to.ToLVector2XZ()));
        var path = new TriangleGraphPath();
        if (start < 0 || end < 0)
            return null;
        if (!mesh.GetPathFinder().SearchPath(triangles[start], triangles[end], mesh.GetHeuristic(), path))
            return null;
        (path.start, path.end, path.startTri) = (from, to, triangles[start]);
        twinPoints.CalculateForGraphPath(path, false);
        return twinPoints.getVectors();
    }

    /// <summary>
    /// Corners, midpoints of edges and centres, each also nudged by a few raw units and by about the margin of the
    /// triangles' near boxes; the corners of those boxes; points spread over and around the mesh; the ends of the range.
    /// </summary>
    private static IEnumerable<LVector2> Places(List<TriRef> tris, uint seed)
    {
        var random = new Random(seed);
        long[] nudges = [0, 1, -1, 2, -2, 999, -999, 1_000, -1_000, 1_001, -1_001, 250_000, -250_000];
        foreach (var tri in tris)
        {
            var box = tri.NearBox;
            LVector2[] marks =
            [
                tri.a,
                tri.b,
                tri.c,
                (tri.a + tri.b) / 2,
                (tri.b + tri.c) / 2,
                (tri.c + tri.a) / 2,
                (tri.a + tri.b + tri.c) / 3,
            ];
            foreach (var mark in marks)
            {
                yield return mark;
                for (var i = 0; i < 2; i++)
                    yield return Nudged(mark);
            }
            yield return box.min;
            yield return box.max;
            yield return new LVector2(true, box.max._x - 1, box.max._y - 1);
        }

        var (low, high) = (tris.Min(tri => tri.NearBox.x._val), tris.Max(tri => tri.NearBox.xMax._val));
        var (lowY, highY) = (tris.Min(tri => tri.NearBox.y._val), tris.Max(tri => tri.NearBox.yMax._val));
        for (var i = 0; i < 2_000; i++)
            yield return new LVector2(true, Around(low, high), Around(lowY, highY));
        yield return new LVector2(true, long.MinValue, long.MinValue);
        yield return new LVector2(true, long.MaxValue, long.MaxValue);
        yield return new LVector2(true, long.MaxValue, 0);
        yield return new LVector2(true, 0, long.MinValue);

        LVector2 Nudged(LVector2 mark) =>
            new(true, mark._x + nudges[random.Next(nudges.Length)], mark._y + nudges[random.Next(nudges.Length)]);

        // Anywhere from a tenth of the width below the lowest to a tenth above the highest, within the raw range.
        long Around(long min, long max)
        {
            var width = (Int128)max - min;
            var place = min - width / 10 + (Int128)((UInt128)width * 12 / 10 * random.Next() / uint.MaxValue);
            return (long)Int128.Clamp(place, long.MinValue, long.MaxValue);
        }
    }

    private static LVector3 To3(LVector2 point) => point.ToInt3;
}
