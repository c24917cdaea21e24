/*
 * Checks rays against boxes, planes, triangles and spheres, including what the out values hold
 * after a miss. T counts multiples of the ray's direction vector, which need not have unit length,
 * so many cases use longer directions on purpose. The triangle tests go mostly through
 * CastAtTriangle, which lays a right triangle of a given size in the plane y = 0. Sizes and
 * distances vary widely because fixed-point products can lose small values or overflow on large
 * ones.
 */
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Geometry;
using static Kelvane.Mathematics.Tests.Fixed;

namespace Kelvane.Mathematics.Tests.Geometry;

public class RayCastTests
{
    [Fact]
    public void A_ray_enters_a_box_at_the_last_slab_it_crosses()
    {
        // The first ray's slope in y is 1000 / 2^32, so it would leave the y slab only at about
        // 2.58 * 10^9, beyond Fix64's range. The second slides along two faces and still hits.
        // From x = 10 with a step of -2, the face at 6 is reached at T = 2, and a start inside
        // gives 0.
        var box = new BoundingBox(V(5, -1, -1), V(6, 600, 1));
        (FixRay Ray, int? T)[] cases =
        [
            (new(V(0, 0, 0), new(1, Raw(1000), 0)), 5),
            (new(V(0, -1, 1), V(1, 0, 0)), 5),
            (new(V(10, 0, 0), V(-2, 0, 0)), 2),
            (new(V(5.5, 0, 0), V(1, 1, 1)), 0),
            (new(V(0, 0, 0), V(-1, 0, 0)), null),
            (new(V(0, 0, 0), V(1, 0, 1)), null),
            (new(V(0, 0, 2), V(1, 0, 0)), null),
        ];
        // Tuple elements are evaluated left to right, so t is read after Intersects has set it; on
        // a miss it must be 0.
        foreach (var (ray, expected) in cases)
            Assert.Equal((expected is not null, (Fix64)(expected ?? 0)), (ray.Intersects(box, out var t), t));
    }

    [Fact]
    public void Rays_and_the_toolbox_read_a_planes_offset_with_opposite_signs()
    {
        // From height 5, Intersects meets the plane at y = 2 after 3. The toolbox takes the same
        // offset with the other sign, as y = -2, and reports 7.
        var ray = new FixRay(V(0, 5, 0), FixVector3.Down);
        var plane = new Plane(V(0, 2, 0), FixVector3.Up);
        Assert.Equal((true, (Fix64)3), (ray.Intersects(plane, out var t), t));
        Assert.Equal(
            (true, (Fix64)7, V(0, -2, 0)),
            (Toolbox.GetRayPlaneIntersection(ref ray, ref plane, out t, out var q), t, q)
        );

        ray.Direction = FixVector3.Up;
        Assert.False(ray.Intersects(plane, out _));
        // The toolbox still reports the distance when the plane lies behind the ray; for a
        // parallel ray it gives MaxValue, where Intersects gives 0.
        Assert.Equal((false, (Fix64)(-7)), (Toolbox.GetRayPlaneIntersection(ref ray, ref plane, out t, out _), t));

        ray.Direction = FixVector3.Right;
        Assert.Equal((false, Fix64.Zero), (ray.Intersects(plane, out t), t));
        Assert.Equal((false, Fix64.MaxValue), (Toolbox.GetRayPlaneIntersection(ref ray, ref plane, out t, out _), t));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(200)]
    [InlineData(216)]
    [InlineData(300)]
    [InlineData(5000)]
    public void A_triangle_of_any_size_is_hit_up_to_its_edges(int size)
    {
        (double U, double V, bool Hit)[] cases =
        [
            (0.4999, 0.4999, true),
            (0.46, 0.46, true),
            (0, 1, true),
            (-0.000005, 0.5, true),
            (0.501, 0.501, false),
            (-0.00002, 0.5, false),
            (0.5, -0.00002, false),
        ];
        // U and V are fractions of the size, so the edge tolerance has to scale with the triangle:
        // -0.000005 still hits and -0.00002 misses at each size.
        foreach (var (u, v, expected) in cases)
        {
            var ray = new FixRay(V(u * size, 5, v * size), FixVector3.Down);
            Assert.Equal(expected, CastAtTriangle(ray, size, TriangleSidedness.DoubleSided, out var hit));
            // T and the location are checked on misses too, so they must be filled in before the
            // edges reject the ray.
            Assert.Equal(((Fix64)5, V(u * size, 0, v * size)), (hit.T, hit.Location));
        }
    }

    [Theory]
    [InlineData(600, 1)]
    [InlineData(1500, 1)]
    [InlineData(500, 1000)]
    [InlineData(3000, 4000)]
    public void A_wide_triangle_is_hit_from_afar_and_by_a_long_ray(double height, double length)
    {
        var ray = new FixRay(V(300, height, 400), V(0, -length, 0));
        Assert.True(CastAtTriangle(ray, 2000, TriangleSidedness.Counterclockwise, out var hit));
        // A height of 3000 and a direction of length 4000 give T = 0.75.
        Assert.Equal((height / length, V(300, 0, 400)), ((double)hit.T, hit.Location));
        Assert.False(CastAtTriangle(ray, 2000, TriangleSidedness.Clockwise, out _));
    }

    [Theory]
    [InlineData(TriangleSidedness.DoubleSided, 1, true)]
    [InlineData(TriangleSidedness.DoubleSided, -1, true)]
    [InlineData(TriangleSidedness.Clockwise, 1, false)]
    [InlineData(TriangleSidedness.Clockwise, -1, true)]
    [InlineData(TriangleSidedness.Counterclockwise, 1, true)]
    [InlineData(TriangleSidedness.Counterclockwise, -1, false)]
    public void Sidedness_chooses_the_face_and_the_normal_faces_the_ray(
        TriangleSidedness sidedness,
        int side,
        bool expected
    )
    {
        // The side is 1 for a ray coming from above and -1 from below.
        Assert.Equal(expected, CastAtTriangle(new(V(0.5, side, 0.5), V(0, -side, 0)), 2, sidedness, out var hit));
        if (expected)
            Assert.Equal(V(0, 4 * side, 0), hit.Normal);
    }

    [Fact]
    public void Parallel_short_and_backward_rays_and_tiny_triangles_miss()
    {
        var (a, b, c) = (V(0, 0, 0), V(2, 0, 0), V(0, 0, 2));
        var parallel = new FixRay(V(0.5, 5, 0.5), FixVector3.Right);
        Assert.False(CastAtTriangle(parallel, 2, TriangleSidedness.DoubleSided, out _));
        Assert.False(
            Toolbox.FindRayTriangleIntersection(ref parallel, Fix64.MaxValue, ref a, ref b, ref c, out _, out _)
        );
        Assert.False(
            CastAtTriangle(parallel with { Direction = FixVector3.Up }, 2, TriangleSidedness.DoubleSided, out _)
        );
        // Legs of 0.01 give a cross product of just 0.0001, which is treated as no triangle,
        // although the ray points straight at a corner.
        Assert.False(CastAtTriangle(new(V(0, 5, 0), FixVector3.Down), 0.01, TriangleSidedness.DoubleSided, out _));

        var down = parallel with { Direction = FixVector3.Down };
        // The plane is exactly 5 away. The limit is inclusive, so one raw step less misses and 5
        // hits.
        Assert.False(Toolbox.FindRayTriangleIntersection(ref down, 5 - Raw(1), ref a, ref b, ref c, out _, out _));
        Assert.True(
            Toolbox.FindRayTriangleIntersection(ref down, 5, ref a, ref b, ref c, out var clockwise, out var hit)
        );
        // This overload reports the winding and leaves the normal as the cross product gives it,
        // here pointing away from the ray's start.
        Assert.Equal((false, V(0, -4, 0)), (clockwise, hit.Normal));
    }

    [Fact]
    public void A_sphere_is_hit_within_the_rays_length()
    {
        var center = V(0, 0, 1);
        var ray = new FixRay(V(0, 0, -4), V(0, 0, 2));
        // The near surface is at z = 0, 4 units away, and the direction has length 2, so T = 2.
        // The limit is in the same multiples: 2 just reaches and 1 falls short.
        foreach (var length in new[] { 2, Fix64.MaxValue })
        {
            Assert.True(Toolbox.RayCastSphere(ref ray, ref center, 1, length, out var hit));
            Assert.Equal((Fix64.Two, V(0, 0, 0), V(0, 0, -1)), (hit.T, hit.Location, hit.Normal));
        }
        // The start is 5 from the centre, inside a radius of 8, so the hit is at once, at the
        // ray's own position.
        Assert.True(Toolbox.RayCastSphere(ref ray, ref center, 8, 1, out var inside));
        Assert.Equal((Fix64.Zero, ray.Position), (inside.T, inside.Location));

        Assert.False(Toolbox.RayCastSphere(ref ray, ref center, 1, 1, out _));
        // The first direction leads away from the sphere; the second passes about 3.5 from its
        // centre, outside the radius of 1.
        foreach (var direction in new[] { V(0, 0, -1), V(0, 1, 1) })
        {
            ray.Direction = direction;
            Assert.False(Toolbox.RayCastSphere(ref ray, ref center, 1, 100, out _));
        }
    }

    /// <summary>
    /// Casts without a length limit at a right triangle with legs along x and z. Its cross product
    /// points down, so a ray from above hits it as counterclockwise.
    /// </summary>
    private static bool CastAtTriangle(FixRay ray, double size, TriangleSidedness sidedness, out RayHit hit)
    {
        var (a, b, c) = (V(0, 0, 0), V(size, 0, 0), V(0, 0, size));
        return Toolbox.FindRayTriangleIntersection(ref ray, Fix64.MaxValue, sidedness, ref a, ref b, ref c, out hit);
    }
}
