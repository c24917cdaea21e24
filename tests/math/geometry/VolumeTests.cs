/*
 * Checks bounding boxes in two ways: how they classify other boxes and spheres, and how they are
 * built from points, triangles, spheres, sweeps and merges. Contact counts as intersection
 * throughout, so several cases sit exactly on the limit.
 */
using Kelvane.Mathematics.Geometry;
using static Kelvane.Mathematics.Tests.Fixed;

namespace Kelvane.Mathematics.Tests.Geometry;

public class VolumeTests
{
    private static readonly BoundingBox Box = new(V(0, 0, 0), V(2, 2, 2));

    [Theory]
    [InlineData(0, 0, 0, ContainmentType.Contains)]
    [InlineData(2, 0, 0, ContainmentType.Intersects)]
    [InlineData(0, -2, 1, ContainmentType.Intersects)]
    [InlineData(-3, 0, 0, ContainmentType.Disjoint)]
    [InlineData(0, 3, 0, ContainmentType.Disjoint)]
    [InlineData(0, 0, 3, ContainmentType.Disjoint)]
    public void Boxes_that_touch_intersect(int x, int y, int z, ContainmentType expected)
    {
        // An offset of 2 makes two faces meet, which intersects; an offset of 0 gives an equal
        // box, which counts as contained.
        var moved = new BoundingBox(Box.Min + V(x, y, z), Box.Max + V(x, y, z));
        Assert.Equal(expected, Box.Contains(ref moved));
        Assert.Equal(expected != ContainmentType.Disjoint, Box.Intersects(moved));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_sphere_must_reach_the_corner(long rawExcess, bool expected)
    {
        // The nearest corner is (2, 0, 2), at a distance of √(1 + 4 + 4) = 3, so one raw unit less
        // must miss.
        var sphere = new BoundingSphere(V(3, -2, 4), 3 + Raw(rawExcess));
        Box.Intersects(ref sphere, out var intersects);
        Assert.Equal(expected, intersects);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    public void A_sphere_is_measured_to_the_maximum_of_an_inside_out_box_only_from_above_it(int x, bool expected)
    {
        var sphere = new BoundingSphere(V(x, 0, 0), 1);
        // The minimum of 5 exceeds the maximum of 0. At x = 1 the centre is above the maximum and
        // is measured to 0, a distance of 1; at x = −1 it is measured to 5, a distance of 6.
        // Testing the minimum first would change the former.
        new BoundingBox(V(5, 0, 0), V(0, 0, 0)).Intersects(ref sphere, out var intersects);
        Assert.Equal(expected, intersects);
    }

    [Fact]
    public void Boxes_are_built_around_what_they_bound()
    {
        var (a, b, c) = (V(-1, 5, 2), V(3, -4, 1), V(0, 0, 7));
        var expected = new BoundingBox(V(-1, -4, 1), V(3, 5, 7));
        Toolbox.GetTriangleBoundingBox(ref a, ref b, ref c, out var box);
        Assert.Equal(expected, box);
        Assert.Equal(expected, BoundingBox.CreateFromPoints([a, b, c]));
        Assert.Equal(
            [V(0, 2, 2), V(2, 2, 2), V(2, 0, 2), V(0, 0, 2), V(0, 2, 0), V(2, 2, 0), V(2, 0, 0), V(0, 0, 0)],
            Box.GetCorners()
        );

        // The sweep moves just the sides it points to: the maximum x goes from 3 to 4 and the
        // minimum y from −4 to −6. The sphere then supplies −2, −2 and the top y of 7.
        var sweep = V(1, -2, 0);
        Toolbox.ExpandBoundingBox(ref box, ref sweep);
        var sphere = new BoundingSphere(V(0, 5, 0), 2);
        BoundingBox.CreateFromSphere(ref sphere, out var aroundSphere);
        BoundingBox.CreateMerged(ref aroundSphere, ref box, out box);
        Assert.Equal(new BoundingBox(V(-2, -6, -2), V(4, 7, 7)), box);

        var error = Assert.Throws<Exception>(() => BoundingBox.CreateFromPoints([]));
        Assert.Equal("Cannot construct a bounding box from an empty list.", error.Message);
    }
}
