/*
 * Checks the Toolbox functions for planes, barycentric weights, lines and segments, and rotating
 * bodies. Most expected values are small enough to work out by hand and are compared exactly; the
 * random triangles and the integrated rotation allow a tolerance. The tests share no state, and
 * they put much of their weight on limits: points on a plane, flat triangles, and segments that
 * are parallel or have no length.
 */
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Geometry;
using static Kelvane.Mathematics.Tests.Fixed;

namespace Kelvane.Mathematics.Tests.Geometry;

public class ToolboxTests
{
    [Theory]
    [InlineData(100, -30, 100, true)]
    [InlineData(100, 30, 100, false)]
    [InlineData(0.001, 0.01, 0.01, false)]
    [InlineData(1, 0, 1, true)]
    public void Sides_of_a_plane_are_told_apart_at_any_scale(double size, double first, double second, bool opposite)
    {
        // The plane is z = 0 and its unnormalized normal has length size². At size 100 the two
        // sides measure 10,000 × −30 and 10,000 × 100, whose product is −3 × 10¹¹; at 0.001 they
        // are about 10⁻⁸, whose product is about 10⁻¹⁶. The signs must survive both. A point on
        // the plane counts as opposite.
        var (a, b, c, o, p) = (V(0, 0, 0), V(size, 0, 0), V(0, size, 0), V(10, 10, first), V(0, 0, second));
        Assert.Equal(opposite, Toolbox.ArePointsOnOppositeSidesOfPlane(ref o, ref p, ref a, ref b, ref c));
    }

    [Fact]
    public void Points_and_segments_are_measured_against_planes()
    {
        // The normal has length 2 and the result is counted in normals: a height of 6 gives 3, and
        // going back three normals reaches y = 2.
        var (point, normal, onPlane) = (V(1, 8, 3), V(0, 2, 0), V(7, 2, 7));
        Assert.Equal((Fix64)3, Toolbox.GetDistancePointToPlane(ref point, ref normal, ref onPlane));
        Toolbox.GetPointProjectedOnPlane(ref point, ref normal, ref onPlane, out var projected);
        Assert.Equal(V(1, 2, 3), projected);

        // The segment ends exactly on the plane, which counts as a hit.
        Assert.True(Toolbox.GetSegmentPlaneIntersection(point, projected, onPlane, V(0, 2, 0), V(1, 2, 0), out var q));
        Assert.Equal(projected, q);
        // From y = 8 to y = 5 the segment stops short of y = 2, so the answer is false, yet t = 6
        // ÷ 3 = 2 and q still describe the hit on the extended line.
        Assert.False(Toolbox.GetSegmentPlaneIntersection(point, V(1, 5, 3), new Plane(normal, 4), out var t, out q));
        Assert.Equal((Fix64.Two, projected), (t, q));

        // Both planes have the same normal, so the interior point in the last argument must decide
        // which side is inside. A point on a plane is within.
        List<Plane> slab = [new(V(1, 0, 0), FixVector3.Right), new(V(-1, 0, 0), FixVector3.Right)];
        Assert.True(Toolbox.IsPointWithinFaceExtrusion(V(1, 9, 9), slab, FixVector3.Zero));
        Assert.False(Toolbox.IsPointWithinFaceExtrusion(V(-1.001, 0, 0), slab, FixVector3.Zero));
    }

    [Fact]
    public void Barycentric_weights_rebuild_the_point_whichever_way_the_triangle_faces()
    {
        var random = new Random(5);
        for (var i = 0; i < 100; i++)
        {
            var rotation = Matrix3x3.CreateFromQuaternion(random.NextRotation());
            var (a, b, c) = (rotation.Right * 3, rotation.Up, rotation.Forward * 2);
            var weights = random.NextVector();
            // The third weight is whatever brings the sum to 1, which keeps p in the triangle's
            // plane even when it falls outside the edges.
            var p = a * weights.x + b * weights.y + c * (1 - weights.x - weights.y);
            Toolbox.GetBarycentricCoordinates(ref p, ref a, ref b, ref c, out var u, out var v, out var w);
            Near(weights with { z = 1 - weights.x - weights.y }, new FixVector3(u, v, w));
            Assert.Equal(
                weights.x > 0 && weights.y > 0 && weights.x + weights.y < 1,
                Toolbox.IsPointInsideTriangle(ref a, ref b, ref c, ref p)
            );
        }
    }

    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(3, 0, 0, 1)]
    public void A_flat_triangle_gives_all_weight_to_the_nearest_and_then_the_later_vertex(int x, int u, int v, int w)
    {
        // The vertices lie on one line at x = 0, 2 and 4. At x = 1 the first two are equally near
        // and b wins; at x = 3 c wins over b.
        var (a, b, c, p) = (V(0, 0, 0), V(2, 0, 0), V(4, 0, 0), V(x, 1, 0));
        Toolbox.GetBarycentricCoordinates(
            ref p,
            ref a,
            ref b,
            ref c,
            out var aWeight,
            out var bWeight,
            out var cWeight
        );
        Assert.Equal(V(u, v, w), new FixVector3(aWeight, bWeight, cWeight));
    }

    [Fact]
    public void A_line_without_length_is_as_far_away_as_its_point()
    {
        var (p, a, b) = (V(3, 4, 0), V(0, 0, 0), V(2, 0, 0));
        // The foot of the perpendicular is at x = 3, beyond b, and still counts because a line has
        // no ends.
        Assert.Equal((Fix64)16, Toolbox.GetSquaredDistanceFromPointToLine(ref p, ref a, ref b));
        Assert.Equal((Fix64)25, Toolbox.GetSquaredDistanceFromPointToLine(ref p, ref a, ref a));
    }

    [Fact]
    public void Closest_points_stop_at_the_ends_of_segments_but_not_of_lines()
    {
        var (p1, q1) = (V(0, 0, 0), V(4, 0, 0));
        (FixVector3 P2, FixVector3 Q2, FixVector3 OnSegments, FixVector3 OnLines)[] cases =
        [
            (V(1, 1, -1), V(1, 1, 1), V(0.25, 0.5, 0), V(0.25, 0.5, 0)),
            (V(6, 1, -1), V(6, 1, 1), V(1, 0.5, 0), V(1.5, 0.5, 0)),
            (V(2, 1, 1), V(3, 1, 2), V(0.5, 0, 0), V(0.25, -1, 0)),
            (V(3, 1, 2), V(2, 1, 1), V(0.5, 1, 0), V(0.25, 2, 0)),
            (V(1, 1, 0), V(5, 1, 0), V(0.5, 0.25, 0), V(0.5, 0.25, 0)),
            (V(9, 1, 0), V(9, 1, 0), V(1, 0, 0), V(1, 0, 0)),
        ];
        foreach (var (start, end, onSegments, onLines) in cases)
        {
            // Iteration variables of a foreach cannot be passed by ref, hence the copies.
            var (p2, q2) = (start, end);
            Toolbox.GetClosestPointsBetweenSegments(
                ref p1,
                ref q1,
                ref p2,
                ref q2,
                out var s,
                out var t,
                out var c1,
                out var c2
            );
            // The expected vectors pack s and t into x and y. Since p1 is the origin, q1 * s is
            // the point on the first segment.
            Assert.Equal((onSegments, q1 * s, p2 + (q2 - p2) * t), (new FixVector3(s, t, 0), c1, c2));
            Toolbox.GetClosestPointsBetweenLines(ref p1, ref q1, ref p2, ref q2, out s, out t, out _, out _);
            Assert.Equal(onLines, new FixVector3(s, t, 0));
        }

        Toolbox.GetClosestPointsBetweenSegments(V(1, 1, 0), V(1, 1, 0), p1, q1, out _, out var nearPoint);
        Assert.Equal(V(1, 0, 0), nearPoint);
    }

    [Fact]
    public void A_body_spins_about_a_principal_axis_at_momentum_over_inertia()
    {
        // Tipped a quarter turn about X, the body's own Z axis is vertical.
        var start = FixQuaternion.CreateFromAxisAngle(FixVector3.Right, Fix64.PiOver2);
        // The scales belong to the body's own axes. Momentum 2 along its Z axis times 0.5 gives
        // one radian per unit of time, and 16 steps of 0.0625 add up to one radian. Using the
        // world's Y axis instead would give 4.
        var inverseInertia = Matrix3x3.CreateScale(3, 2, F64.C0p5);
        var momentum = V(0, 2, 0);
        var q = start;
        for (var i = 0; i < 16; i++)
            Toolbox.UpdateOrientationRK4(ref q, ref inverseInertia, ref momentum, F64.C0p0625, out q);
        Near(FixQuaternion.CreateFromAxisAngle(FixVector3.Up, 1) * start, q);
        // The point is 1 along X from the centre, so the spin adds (0, 2, 0) × (1, 0, 0) = (0, 0,
        // −2).
        Assert.Equal(V(5, 0, -2), Toolbox.GetVelocityOfPoint(V(2, 1, 1), V(1, 1, 1), V(5, 0, 0), V(0, 2, 0)));
    }
}
