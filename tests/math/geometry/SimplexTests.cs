/*
 * Checks the Toolbox queries that find the point of a segment, triangle or tetrahedron nearest to
 * p, along with the vertices that support it and their weights. Segments and triangles are
 * compared with worked answers. For tetrahedra one test pins the order of a tie, and another tries
 * random points, where the overloads must agree and geometric conditions judge the result. Some
 * output lists hold old entries beforehand, because a query has to replace them.
 */
using Kelvane.Containers.Collections;
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Geometry;
using static Kelvane.Mathematics.Tests.Fixed;

namespace Kelvane.Mathematics.Tests.Geometry;

public class SimplexTests
{
    [Theory]
    [InlineData(0, 0, new[] { 2 }, new[] { 1.0 })]
    [InlineData(1, 1, new[] { 2, 0 }, new[] { 0.75, 0.25 })]
    [InlineData(9, 4, new[] { 0 }, new[] { 1.0 })]
    public void A_segment_reports_an_end_or_both(int x, int closestX, int[] feature, double[] weights)
    {
        // The call names entries 2 and 0, so the segment runs from the origin to x = 4 and the
        // middle point is a decoy. At x = 1 the answer lies a quarter of the way along, hence
        // weights 0.75 and 0.25.
        List<FixVector3> points = [V(4, 0, 0), V(9, 9, 9), V(0, 0, 0)];
        // The leftover 7s would show up in the comparisons if the call appended to its lists.
        List<int> indices = [7];
        List<Fix64> found = [7];
        var p = V(x, 3, 0);
        Toolbox.GetClosestPointOnSegmentToPoint(points, 2, 0, ref p, indices, found, out var closest);
        Assert.Equal(V(closestX, 0, 0), closest);
        Assert.Equal(feature, indices);
        Assert.Equal(weights, found.Select(weight => (double)weight));
    }

    [Theory]
    [InlineData(-1, -1, VoronoiRegion.A, 0, 0)]
    [InlineData(2, -1, VoronoiRegion.B, 1, 0)]
    [InlineData(-1, 2, VoronoiRegion.C, 0, 1)]
    [InlineData(0.25, -1, VoronoiRegion.AB, 0.25, 0)]
    [InlineData(-1, 0.25, VoronoiRegion.AC, 0, 0.25)]
    [InlineData(-1, 0, VoronoiRegion.AC, 0, 0)]
    [InlineData(1, 0.5, VoronoiRegion.BC, 0.75, 0.25)]
    [InlineData(0.2, 0.3, VoronoiRegion.ABC, 0.2, 0.3)]
    public void A_triangle_of_any_size_reports_the_nearest_feature(
        double x,
        double y,
        VoronoiRegion region,
        double closestX,
        double closestY
    )
    {
        // Products of two lengths run from 0.000016 to 25,000,000 over these sizes, so a region
        // test that loses small products or overflows on large ones fails here.
        foreach (var size in new[] { 0.004, 1, 100, 200, 5000 })
        {
            var (a, b, c, p) = (V(0, 0, 0), V(size, 0, 0), V(0, size, 0), V(x * size, y * size, 5));
            Assert.Equal(region, Toolbox.GetClosestPointOnTriangleToPoint(ref a, ref b, ref c, ref p, out var closest));
            Near(V(closestX * size, closestY * size, 0), closest, 1e-6);

            RawList<FixVector3> vertices = [p];
            Toolbox.GetClosestPointOnTriangleToPoint(ref a, ref b, ref c, ref p, vertices, out _);
            // The region's name spells the expected vertices: BC picks entries 1 and 2, so b then
            // c, without the old p.
            Assert.Equal(region.ToString().Select(letter => new[] { a, b, c }[letter - 'A']), vertices);
        }
    }

    [Fact]
    public void Of_two_faces_equally_near_the_earlier_one_names_the_feature()
    {
        // p lies below the middle of the edge from c to d, which one face lists as (c, d) and a later one as (d, c).
        var (a, b, c, d, p) = (V(0, 1, 1), V(0, 1, -1), V(-1, 0, 0), V(1, 0, 0), V(0, -1, 0));
        RawList<FixVector3> vertices = [];
        RawList<int> indices = [];
        RawList<Fix64> weights = [];
        Toolbox.GetClosestPointOnTetrahedronToPoint(ref a, ref b, ref c, ref d, ref p, vertices, out var closest);
        Toolbox.GetClosestPointOnTetrahedronToPoint([a, b, c, d], ref p, indices, weights, out _);
        Assert.Equal(FixVector3.Zero, closest);
        // Order counts here: the later face would give (d, c), which neither the point nor the
        // equal weights would reveal.
        Assert.Equal([c, d], vertices);
        Assert.Equal([2, 3], indices);
        Assert.Equal([F64.C0p5, F64.C0p5], weights);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void No_point_of_a_tetrahedron_is_closer_than_the_one_found(int size)
    {
        var random = new Random(6);
        var (a, b, c, d) = (V(-size, -size, -size), V(size, 0, -size), V(0, size, -size), V(0, 0, size));
        RawList<FixVector3> tetrahedron = [a, b, c, d];
        RawList<FixVector3> vertices = [];
        RawList<int> indices = [];
        RawList<Fix64> weights = [];
        HashSet<int> featureSizes = [];
        for (var i = 0; i < 1000; i++)
        {
            var p = random.NextVector(1.5 * size);
            Toolbox.GetClosestPointOnTetrahedronToPoint(ref a, ref b, ref c, ref d, ref p, out var closest);
            Toolbox.GetClosestPointOnTetrahedronToPoint(ref a, ref b, ref c, ref d, ref p, vertices, out var second);
            Toolbox.GetClosestPointOnTetrahedronToPoint(tetrahedron, ref p, indices, weights, out var third);
            Assert.Equal((closest, closest), (second, third));
            Assert.Equal(indices.Select(index => tetrahedron[index]), vertices);
            featureSizes.Add(indices.Count);

            // The weights put the point in the solid, and no vertex lies beyond it as seen from p.
            // Inner weights share one reciprocal of the volume, whose relative error grows with the volume.
            var tolerance = 1e-8 * size + 1e-9 * Math.Pow(size, 4);
            // At size 100 the tolerance is about 0.1 as a distance; dividing by the size makes it
            // 0.001 as a weight.
            Assert.All(weights, weight => Assert.True((double)weight >= -tolerance / size));
            Near(
                closest,
                vertices.Zip(weights, (vertex, weight) => vertex * weight).Aggregate((x, y) => x + y),
                indices.Count == 4 ? tolerance : 1e-8 * size
            );
            // The solid is convex, so a vertex with a positive dot product would mean that moving
            // toward it brings the point nearer to p. The limit grows with size² because the
            // product is of two lengths.
            Assert.All(
                tetrahedron,
                vertex => Assert.True((double)FixVector3.Dot(p - closest, vertex - closest) <= 1e-8 * size * size)
            );
        }
        // Fails if the sample missed a case: vertex, edge, face or interior.
        Assert.Equal([1, 2, 3, 4], featureSizes.Order());
    }
}
