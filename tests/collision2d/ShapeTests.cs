/*
 * Covers the geometry under the collision checks: rectangles, headings, prefab bounds and the
 * overlap rules for pairs of shapes. Values are fixed-point with six decimals, so several cases
 * differ by a single step of 0.000001. Overlap sends two colliders straight to CollisionHelper
 * without a tree, and the random test compares its answers with segment and polygon tests on the
 * same corners.
 */
namespace Kelvane.Collision2D.Tests;

public class ShapeTests
{
    [Fact]
    public void A_rectangle_stores_corners_and_is_half_open()
    {
        var rect = new LRect(1, 2, 3, 4);
        // Setting the position moves only the lower corner, so the size becomes 4 by 6; setting
        // the centre moves the whole rectangle and keeps its size.
        Assert.Equal(Rect(0, 0, 4, 6), rect with { position = LVector2.zero });
        Assert.Equal(Rect(-1.5, -2, 1.5, 2), rect with { center = LVector2.zero });
        Assert.Equal("(x:1, y:2, width:3, height:4)", rect.ToString());
        Assert.True(rect.Contains(V(1, 2)));
        Assert.False(rect.Contains(V(4, 3)));
        Assert.False(rect.Overlaps(Rect(4, 2, 5, 6)));
        // The corners are given in reverse here, so the rectangle is empty unless allowInverse
        // lets them be swapped to cover 2 to 5 by 1 to 5.
        Assert.False(rect.Overlaps(Rect(5, 5, 2, 1)));
        Assert.True(rect.Overlaps(Rect(5, 5, 2, 1), allowInverse: true));
    }

    [Fact]
    public void Headings_turn_clockwise_and_boxes_counter_clockwise()
    {
        // A heading of 0 is not exactly (0, 1): the x part is the sine of 0.05 degrees.
        Assert.Equal(V(0.000872, 0.999999), new CTransform2D().forward);
        // Turned clockwise by 90 degrees, (1, 2) becomes (2, -1), which is then added to (10, 10).
        Assert.Equal(V(12, 9), new CTransform2D(V(10, 10), 0, 90).TransformPoint(V(1, 2)));
        Assert.Equal(270, V(-1, 0).ToDeg().ToDouble(), 0.001);

        var box = new COBB(V(3, 4), new LFloat(90));
        Assert.Equal(V(-0.999999, 0.000872), box.up);
        box.Rotate(310);
        Assert.Equal(F(40), box.deg);
        Assert.Equal(90, new COBB(V(3, 4), LVector2.left).deg.ToDouble(), 0.001);
    }

    /// <summary>
    /// The result is not wrapped into 0 to 360: from 1 toward 350 the short way is down, to -4, and
    /// from 358 it goes up to 363. The flag is true when the remaining turn is less than the step,
    /// and the target itself is then returned.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 355, false)]
    [InlineData(8, 10, 10, true)]
    [InlineData(359, 1, 1, true)]
    [InlineData(1, 350, -4, false)]
    [InlineData(358, 10, 363, false)]
    public void A_turn_goes_the_short_way_and_never_overshoots(int from, int to, int reached, bool done) =>
        Assert.Equal((F(reached), done), (CTransform2D.TurnToward(to, from, 5, out var isLess), isLess));

    [Fact]
    public void Bounds_cover_every_part_that_can_overlap_anything()
    {
        var prefab = new ColliderPrefab { parts = [new() { collider = new COBB(V(3, 4), F(20)) }] };
        // The half size (3, 4) has length 5, which bounds the box at whatever angle it is turned.
        Assert.Equal(Rect(-5, -5, 5, 5), prefab.GetBounds());
        prefab.parts.Add(new() { collider = new CAABB(V(1, 2)), transform = new CTransform2D(V(10, 5)) });
        Assert.Equal(Rect(-5, -5, 11, 7), prefab.GetBounds());

        prefab.parts[0].collider = new CRay();
        // A ray is logged and adds nothing to the bounds, not even its origin.
        Assert.Equal(["No support typeRay"], Logged(() => Assert.Equal(Rect(9, 3, 11, 7), prefab.GetBounds())));
    }

    /// <summary>
    /// Circles touch at equality, and so do boxes, but a circle and a box must overlap by at least
    /// one step. The raw square of 4,000 is 1.6e19, beyond a long. Pairs without a test report no
    /// overlap, even at distance 0.
    /// </summary>
    [Theory]
    [InlineData(EShape2D.Circle, EShape2D.Circle, 2, true)]
    [InlineData(EShape2D.Circle, EShape2D.Circle, 2.000001, false)]
    [InlineData(EShape2D.Circle, EShape2D.Circle, 4000, false)]
    [InlineData(EShape2D.Circle, EShape2D.AABB, 2, false)]
    [InlineData(EShape2D.Circle, EShape2D.AABB, 1.999999, true)]
    [InlineData(EShape2D.Circle, EShape2D.OBB, 2, false)]
    [InlineData(EShape2D.AABB, EShape2D.AABB, 2, true)]
    [InlineData(EShape2D.AABB, EShape2D.OBB, 2, true)]
    [InlineData(EShape2D.OBB, EShape2D.OBB, 2.000001, false)]
    [InlineData(EShape2D.Circle, EShape2D.Polygon, 0, false)]
    [InlineData(EShape2D.OBB, EShape2D.EnumCount, 0, false)]
    public void Each_pair_has_its_rule_for_touching(EShape2D a, EShape2D b, double distance, bool overlaps)
    {
        var (first, second) = (Collider(UnitShape(a), V(0, 0)), Collider(UnitShape(b), V(distance, 0)));
        Assert.Equal((overlaps, overlaps), (Overlap(first, second), Overlap(second, first)));

        // The box gets its axis as a vector, because an angle can bring in a tilt of 0.000872, far
        // more than the 0.000001 gap in one of the cases.
        static CBaseShape UnitShape(EShape2D kind) =>
            kind switch
            {
                EShape2D.Circle => new CCircle(1),
                EShape2D.AABB => new CAABB(LVector2.one),
                EShape2D.OBB => new COBB(LVector2.one, LVector2.up),
                EShape2D.Polygon => new CPolygon { radius = 1 },
                _ => new CBaseShape(),
            };
    }

    [Fact]
    public void Each_product_is_truncated_before_it_is_added()
    {
        // |d|² is 499,998 + 499,998 raw, and (rA + rB)² is 999,996: truncating the sum once gives 999,997.
        Assert.True(Utils.TestCircleCircle(V(0, 0), F(0.5), V(0.707106, 0.707106), F(0.499998)));

        // Along the box's up axis the centre lies 0.062044 + 1.652838 out, not 1.714883, so the gap to the box is
        // (0.162740, 0.402652): its square, 0.188612, is below the radius's, 0.188613.
        var size = V(0.994162, 1.312230);
        // Truncating only the sum would make the second gap 0.402653 and the total 0.188613, equal
        // to the radius's square and so a miss.
        Assert.True(
            Utils.TestCircleOBB(V(0.103408, 2.066048), F(0.434297), V(0, 0), size.magnitude, size, V(0.6, 0.8))
        );
    }

    [Fact]
    public void Box_tests_agree_with_the_polygon_tests_on_the_same_corners()
    {
        var random = new Random(3);
        var overlaps = 0;
        for (var i = 0; i < 2000; i++)
        {
            var box = Collider(new COBB(Size(), random.value * 360), random.NextVector2() * 6);
            var other = Collider(i % 2 == 0 ? new CAABB(Size()) : new COBB(Size(), random.value * 360), V(3, 3));
            var circle = Collider(new CCircle(random.value * 2), V(3, 3));
            var (a, b) = (Corners(box), Corners(other));

            // The sixteen values of k pair the four edges of one box with the four of the other.
            // Crossings miss a box lying wholly inside the other, so a corner of each is tested as
            // well.
            var edgesCross = Enumerable
                .Range(0, 16)
                .Any(k => Utils.TestSegmentSegment(a[k % 4], a[(k + 1) % 4], b[k / 4], b[(k / 4 + 1) % 4]) >= 0);
            var expected = edgesCross || Utils.IsPointInPolygon(a[0], b) || Utils.IsPointInPolygon(b[0], a);
            Assert.Equal(expected, Overlap(box, other));
            Assert.Equal(
                Utils.TestCirclePolygon(circle.pos, ((CCircle)circle.Prefab.collider).radius, a, 4),
                Overlap(box, circle)
            );
            overlaps += expected ? 1 : 0;
        }
        // Both outcomes must be common, or agreement would prove little.
        Assert.InRange(overlaps, 500, 1500);

        // The added 0.1 keeps a box from having no width or height.
        LVector2 Size() => random.NextVector2() * 2 + V(0.1, 0.1);

        static LVector2[] Corners(ColliderProxy collider)
        {
            var box = (CAABB)collider.Prefab.collider;
            // The order size, mirrored, -size, -mirrored goes round the box, so neighbours in the
            // array form its edges.
            var (size, mirrored) = (box.size, new LVector2(-box.size.x, box.size.y));
            return
            [
                .. new[] { size, mirrored, -size, -mirrored }.Select(corner =>
                    collider.pos + (box is COBB turned ? corner.Rotate(turned.deg) : corner)
                ),
            ];
        }
    }

    private static bool Overlap(ColliderProxy a, ColliderProxy b) =>
        CollisionHelper.CheckCollision(a.Prefab, a.Transform2D, b.Prefab, b.Transform2D);
}
