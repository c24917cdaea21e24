/*
 * Pins down the ray, segment and circle tests in Utils with figures small enough to check by hand.
 * Hits are given as multiples of the direction vector, so they are distances only when that vector
 * has length one. Misses show up as -1, as false with the ref argument untouched, or as a zero
 * point, depending on the method.
 */
namespace Kelvane.Collision2D.Tests;

public class RayTests
{
    private static readonly LVector2[] Square = [V(-1, -1), V(1, -1), V(1, 1), V(-1, 1)];

    [Fact]
    public void Rays_and_segments_report_where_they_cross()
    {
        Assert.Equal(F(5), Utils.TestRaySegment(V(0, 0), V(1, 0), V(5, -1), V(5, 1)));
        Assert.Equal(F(-1), Utils.TestRaySegment(V(0, 0), V(-1, 0), V(5, -1), V(5, 1)));
        Assert.Equal(F(-1), Utils.TestRaySegment(V(0, 0), V(1, 0), V(5, 1), V(5, 3)));
        // Touching at the very end of the first segment, at 1, still counts as a crossing.
        Assert.Equal(F(1), Utils.TestSegmentSegment(V(0, 0), V(1, 0), V(1, 0), V(1, 1)));

        var point = V(7, 7);
        Assert.False(Utils.TestRayPolygon(V(-5, 5), V(1, 0), Square, 4, ref point));
        Assert.Equal(V(7, 7), point);
        Assert.True(Utils.TestRayPolygon(V(-5, 0), V(1, 0), Square, 4, ref point));
        Assert.Equal(V(-1, 0), point);
    }

    /// <summary>
    /// The second segment rises by rise from (x, y). In the long case the raw product, 5e9 * 1e10,
    /// is beyond a long. Starting on the first segment counts when going up but not when going
    /// down.
    /// </summary>
    [Theory]
    [InlineData(10, 5, -5, 10, true)]
    [InlineData(5000, 2500, -5000, 10000, true)]
    [InlineData(10, 5, 0, 10, true)]
    [InlineData(10, 5, 0, -10, false)]
    [InlineData(10, 11, -5, 10, false)]
    public void Long_segments_cross_at_the_right_point(double length, double x, double y, double rise, bool crosses)
    {
        var (start1, vector1, start2, vector2) = (V(0, 0), V(length, 0), V(x, y), V(0, rise));
        Assert.Equal(crosses, Utils.IntersectSegment(ref start1, ref vector1, ref start2, ref vector2, out var point));
        Assert.Equal(crosses ? V(x, 0) : LVector2.zero, point);
    }

    /// <summary>
    /// At speed 1000 the half chord is 4, since the centre is 3 off the ray and the radius 5, so
    /// the hit is (3000 - 4) / 1000 = 2.996. A zero direction is a miss.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, 5.0)]
    [InlineData(1, 0, 1, 6.0)]
    [InlineData(-10, 0, 1, null)]
    [InlineData(30, 20, 100, null)]
    [InlineData(3000, 3, 1000, 2.996)]
    [InlineData(10, 0, 0, null)]
    public void A_ray_enters_a_circle_or_leaves_it_from_inside(double x, double y, double speed, double? expected)
    {
        var t = F(-7);
        Assert.Equal(expected is not null, Utils.TestRayCircle(V(x, y), 5, V(0, 0), V(speed, 0), ref t));
        Assert.Equal(F(expected ?? -7), t);
    }

    [Fact]
    public void Rays_meet_boxes_at_corners_at_shallow_angles_and_turned_clockwise()
    {
        var t = LFloat.zero;
        Assert.True(Utils.TestRayAABB(V(-2, 0), V(1, 1), V(-1, -1), V(1, 1), ref t));
        Assert.Equal(F(1), t);
        // From inside a box the answer is 0, whereas a circle gives the way out.
        Assert.True(Utils.TestRayAABB(V(0, 20), V(1, 0.000005), V(-75, -75), V(75, 75), ref t));
        Assert.Equal(F(0), t);
        Assert.False(Utils.TestRayAABB(V(-2, 2), V(1, 0), V(-1, -1), V(1, 1), ref t));
        // At 45 degrees clockwise the long axis passes through (2, -2), below the start; at -45 it
        // passes through (2, 2), behind the ray.
        Assert.True(Utils.TestRayOBB(V(2, -1), V(0, -1), V(0, 0), V(4, 0.5), 45, ref t));
        Assert.False(Utils.TestRayOBB(V(2, -1), V(0, -1), V(0, 0), V(4, 0.5), -45, ref t));
    }

    [Fact]
    public void A_circle_is_tested_against_every_edge_of_a_polygon()
    {
        Assert.True(Utils.TestCirclePolygon(V(0, 0), F(0.5), Square, 4));
        Assert.True(Utils.TestCirclePolygon(V(2, 0), F(1), Square, 4));
        // The corner is 0.4 away on both axes, but about 0.566 in a straight line.
        Assert.False(Utils.TestCirclePolygon(V(1.4, 1.4), F(0.5), Square, 4));
        Assert.False(Utils.TestCirclePolygon(V(0, -3), F(0.5), [V(-10, 0), V(10, 0), V(0, 1)], 3));
        // With a count of 2, the centre is on the line of the bottom edge but 4 past its end.
        Assert.False(Utils.TestCirclePolygon(V(5, -1), F(0.5), Square, 2));
    }
}
