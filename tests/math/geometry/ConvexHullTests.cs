/*
 * Checks the convex hull builder for exact output order, for closed surfaces under rotation and
 * scaling, and for refusal of sets without volume. Point sets go through ConvexHullHelper, which
 * yields triangle indices, surface points or both. ClosedHullVolume runs most of the shape checks:
 * it builds a hull, proves that its edges pair up and returns the volume for comparison with a
 * known one. Seeded generators make each run repeat the same rotations.
 */
using Kelvane.Containers.Collections;
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Geometry;
using static Kelvane.Mathematics.Tests.Fixed;

namespace Kelvane.Mathematics.Tests.Geometry;

public class ConvexHullTests
{
    /// <summary>
    /// The bits of the index choose the corner, x from the highest: index 5 is 101, or (1, -1, 1).
    /// The expected index lists depend on this order.
    /// </summary>
    private static readonly FixVector3[] Cube =
    [
        .. Enumerable.Range(0, 8).Select(i => V(i >> 2, (i >> 1) & 1, i & 1) * 2 - FixVector3.One),
    ];

    [Fact]
    public void A_cube_always_gives_the_same_triangles_and_vertices_in_the_same_order()
    {
        int[] expected =
        [
            4,
            0,
            5,
            1,
            5,
            0,
            5,
            7,
            6,
            2,
            0,
            6,
            4,
            6,
            0,
            4,
            5,
            6,
            1,
            0,
            3,
            7,
            3,
            6,
            2,
            6,
            3,
            5,
            1,
            3,
            5,
            3,
            7,
            0,
            2,
            3,
        ];
        // The 99 shows that triangles are appended to the list and earlier content is kept.
        List<int> triangles = [99];
        List<FixVector3> surface = [];
        ConvexHullHelper.GetConvexHull(Cube, triangles, surface);
        Assert.Equal([99, .. expected], triangles);
        // The surface points have an order of their own, which differs from the first use of each
        // index in the triangles.
        Assert.Equal(new[] { 3, 2, 0, 7, 5, 1, 6, 4 }.Select(i => Cube[i]), surface);
    }

    [Fact]
    public void Points_inside_or_on_a_face_are_not_vertices()
    {
        // The added points are two inside the cube and the centres of two faces.
        RawList<FixVector3> points = [.. Cube, V(0, 0, 0), V(0.5, 0.25, -0.5), V(1, 0, 0), V(0, -1, 0)];
        List<FixVector3> surface = [];
        ConvexHullHelper.GetConvexHull(points, surface);
        Assert.Equal(8, surface.Count);
        Assert.Empty(surface.Except(Cube));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(140)]
    [InlineData(400)]
    [InlineData(3000)]
    public void Repeated_and_coplanar_points_give_a_closed_hull_under_any_rotation(int scale)
    {
        // Integer division pairs the points: i and i + 1 share an angle, one at height -1 and the
        // other at 1, giving 16 angles a step of pi / 8 apart.
        var cylinder = Enumerable
            .Range(0, 32)
            .Select(i => V(Math.Cos(i / 2 * Math.PI / 8), i % 2 * 2 - 1, Math.Sin(i / 2 * Math.PI / 8)))
            .ToArray();
        var random = new Random(7);
        for (var i = 0; i < 25; i++)
        {
            var rotation = i == 0 ? FixQuaternion.Normalize(new(1, 2, 3, 4)) : random.NextRotation();
            FixVector3 Place(FixVector3 point) => FixQuaternion.Transform(point * scale, rotation);
            // Volume grows with the cube of the scale, so dividing by it lets one tolerance serve
            // all sizes.
            var cubed = Math.Pow(scale, 3);
            Assert.Equal(8, ClosedHullVolume([.. Cube.Concat(Cube).Concat(Cube).Select(Place)]) / cubed, 1e-6);
            // A regular 16-gon of radius 1 has the area 8 * sin(pi / 8), and the height is 2.
            Assert.Equal(16 * Math.Sin(Math.PI / 8), ClosedHullVolume([.. cylinder.Select(Place)]) / cubed, 1e-6);
        }
    }

    /// <summary>
    /// Every other point lies at x = 1, and one is repeated. The tetrahedron has three unit edges
    /// at right angles, so its volume is 1/6.
    /// </summary>
    [Fact]
    public void The_first_point_may_be_the_only_one_at_the_smallest_x() =>
        Assert.Equal(1 / 6.0, ClosedHullVolume([V(0, 0, 0), V(1, 0, 0), V(1, 0, 0), V(1, 1, 0), V(1, 0, 1)]), 1e-9);

    [Fact]
    public void A_set_without_volume_is_refused()
    {
        static string Refusal(FixVector3[] points) =>
            Assert.Throws<ArgumentException>(() => ConvexHullHelper.GetConvexHull(points, new List<int>())).Message;

        Assert.Equal("Point set must have volume.", Refusal([]));
        // In turn: one point, one face, a diagonal plane through four corners, a line, and a cube
        // of side 0.03, which is small enough to count as flat.
        FixVector3[][] flat =
        [
            Cube[..1],
            Cube[..4],
            Cube[2..6],
            [V(0, 0, 0), V(1, 1, 1), V(2, 2, 2), V(3, 3, 3)],
            [.. Cube.Select(corner => corner * 0.015m)],
        ];
        Assert.All(
            flat,
            points => Assert.Equal("Point set is degenerate; convex hulls must have volume.", Refusal(points))
        );
    }

    [Fact]
    public void A_wide_flat_set_is_refused_or_gives_a_closed_hull()
    {
        var random = new Random(8);
        var refused = 0;
        for (var i = 0; i < 50; i++)
        {
            var rotation = random.NextRotation();
            // All points start at z = 0, but rounding in the rotation can lift them slightly off a
            // common plane, so either outcome is accepted.
            var sheet = Enumerable.Range(0, 20).Select(_ => random.NextVector(2000) with { z = 0 });
            try
            {
                // The volume is ignored; the call matters for its edge check, whose assertion
                // failures are not ArgumentExceptions and still fail the test.
                ClosedHullVolume([.. sheet.Select(point => FixQuaternion.Transform(point, rotation))]);
            }
            catch (ArgumentException)
            {
                refused++;
            }
        }
        // Without at least one refusal the catch branch would go untested.
        Assert.NotEqual(0, refused);
    }

    [Fact]
    public void Thinning_keeps_the_last_point_of_each_cell()
    {
        List<FixVector3> points = [V(1, 1, 1), V(-0.0001, 0, 0), V(1.0001, 1.0001, 1.0001), V(0.0001, 0, 0)];
        // Enough rounds to reuse a pooled set, which would remove everything if it still held its cells.
        for (var i = 0; i < 20; i++)
            ConvexHullHelper.RemoveRedundantPoints(points);
        // The first point shares a cell with the third and is removed by moving the last point
        // into its place. The points at -0.0001 and 0.0001 both stay, so cells do not straddle
        // zero.
        Assert.Equal([V(0.0001, 0, 0), V(-0.0001, 0, 0), V(1.0001, 1.0001, 1.0001)], points);
    }

    /// <summary>
    /// Checks that each edge is used once in each direction, and sums the outward faces' signed volumes.
    /// </summary>
    private static double ClosedHullVolume(RawList<FixVector3> points)
    {
        RawList<int> indices = [];
        ConvexHullHelper.GetConvexHull(points, indices);
        var triangles = indices.Chunk(3).ToList();
        var edges = triangles.SelectMany(t => new[] { (t[0], t[1]), (t[1], t[2]), (t[2], t[0]) }).Order().ToList();
        // Sorting makes the two lists comparable. A repeated edge makes the distinct list shorter
        // than the reversed one, and an unpaired edge has no match.
        Assert.Equal(edges.Distinct(), edges.Select(edge => (edge.Item2, edge.Item1)).Order());

        double[] At(int i) => [(double)points[i].x, (double)points[i].y, (double)points[i].z];
        static double Triple(double[] a, double[] b, double[] c) =>
            Enumerable.Range(0, 3).Sum(i => a[i] * (b[(i + 1) % 3] * c[(i + 2) % 3] - b[(i + 2) % 3] * c[(i + 1) % 3]));
        // The second and third corners are swapped because the triangles wind inward by the
        // right-hand rule: 4, 0, 5 on the cube's bottom gives +y. Each triple product is six times
        // a tetrahedron's volume.
        return triangles.Sum(t => Triple(At(t[0]), At(t[2]), At(t[1]))) / 6;
    }
}
