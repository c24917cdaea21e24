/*
 * Checks the plane, triangle and segment helpers on which path finding rests. The triangles lie on
 * the ground, y = 0, with the right angle at the origin and two equal legs along z and x, so a
 * point is inside when x and z are not negative and their sum is at most the leg length. Large and
 * small sizes are mixed to cover the range of the fixed-point products.
 */
using Kelvane.Collision2D.PathFinding.Geometry;

namespace Kelvane.Collision2D.Tests.PathFinding;

public class GeometryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void A_plane_through_three_points_has_a_unit_normal_and_two_sides(double size)
    {
        // The cross product of the two edges points to negative z, so that side is the front.
        var plane = new Plane(V(0, 0, 0), V(0, size, 0), V(size, 0, 0));
        Assert.Equal(V(0, 0, -1), plane.normal);
        Assert.Equal(
            [PlaneSide.Back, PlaneSide.Front, PlaneSide.OnPlane],
            [plane.testPoint(0, 0, 5), plane.testPoint(0, 0, -5), plane.testPoint(3, 7, 0)]
        );
    }

    /// <summary>
    /// The rows cover the inside, the three corners and the three edges. In the last, 35 + 85 is 20
    /// over the long edge's 100, so 10 comes off both, giving (25, 75).
    /// </summary>
    [Theory]
    [InlineData(20, 5, 5, 5, 5)]
    [InlineData(32, 8, 8, 8, 8)]
    [InlineData(400, 100, 200, 100, 200)]
    [InlineData(100, -1, -2, 0, 0)]
    [InlineData(100, -1, 102, 0, 100)]
    [InlineData(100, 102, -1, 100, 0)]
    [InlineData(100, -3, 25, 0, 25)]
    [InlineData(100, 25, -3, 25, 0)]
    [InlineData(100, 35, 85, 25, 75)]
    public void The_closest_point_is_found_in_every_region(double legs, double x, double z, double nearX, double nearZ)
    {
        var distance = GeometryUtil.getClosestPointOnTriangle(
            V(0, 0, 0),
            V(0, 0, legs),
            V(legs, 0, 0),
            V(x, 1, z),
            out var nearest
        );
        Assert.Equal(V(nearX, 0, nearZ), nearest);
        // The result is a squared distance that leaves out height: the point is at y = 1, yet
        // inside the triangle the answer is 0.
        Assert.Equal(V(x - nearX, z - nearZ).sqrMagnitude, distance);
    }

    /// <summary>
    /// The point (8, -4) is on the line of the long edge, as 8 - 4 = 4, but past its end; (2, 2) is
    /// on the edge itself and counts as inside.
    /// </summary>
    [Theory]
    [InlineData(120, 30, 30, true)]
    [InlineData(60, 60, 60, false)]
    [InlineData(4, 8, -4, false)]
    [InlineData(4, 2, 2, true)]
    public void Containment_holds_for_large_triangles_and_beyond_an_edge(
        double legs,
        double x,
        double z,
        bool inside
    ) => Assert.Equal(inside, GeometryUtil.IsPointInTriangle(V(x, 0, z), V(0, 0, 0), V(0, 0, legs), V(legs, 0, 0)));

    /// <summary>
    /// A ray starting on the surface hits at its origin, even when it runs along the plane. One
    /// that starts below and points down misses, as does a parallel one above.
    /// </summary>
    [Theory]
    [InlineData(150, 1, 100, true, true)]
    [InlineData(100, 1, 1001, true, true)]
    [InlineData(4, 1, 0, true, true)]
    [InlineData(4, 1, 0, false, true)]
    [InlineData(4, 1, 1, false, false)]
    [InlineData(4, 1, -1, true, false)]
    [InlineData(4, 3.5, 1, true, false)]
    public void A_ray_hits_a_triangle_on_its_surface(double legs, double x, double height, bool down, bool hits)
    {
        var ray = new Ray(V(x, height, 1), down ? V(0, -2, 0) : V(2, 0, 0));
        Assert.Equal(
            hits,
            GeometryUtil.IntersectRayTriangle(ray, V(0, 0, 0), V(0, 0, legs), V(legs, 0, 0), out var point)
        );
        Assert.Equal(hits ? V(x, 0, 1) : LVector3.zero, point);
    }

    [Fact]
    public void The_distance_to_a_segment_is_measured_on_the_ground()
    {
        Assert.Equal(
            F(9),
            GeometryUtil.nearestSegmentPointSquareDistance(default, V(0, 0, 0), V(10, 0, 0), V(4, 7, 3))
        );
        // The point is 4 past the end and 3 to the side: 16 + 9 = 25.
        Assert.Equal(
            F(25),
            GeometryUtil.nearestSegmentPointSquareDistance(default, V(0, 0, 0), V(10, 0, 0), V(14, 0, 3))
        );
        // A segment of no length acts as a point: 3 and 4 on the ground give 25, and the height
        // difference of 12 is ignored.
        Assert.Equal(
            F(25),
            GeometryUtil.nearestSegmentPointSquareDistance(default, V(1, 9, 2), V(1, 9, 2), V(4, -3, 6))
        );
    }
}
