/*
 * Tests collision shapes on their own, without stepping a space: bounds, radii, volume, inertia,
 * centring, ray hits and refused arguments. Expected values come from formulas worked by hand,
 * from sums in floating point, or from a second shape that describes the same solid. Most samples
 * come from SampleShapes.Make, whose sizes the worked numbers depend on. VolumeDistribution is
 * compared as inertia per unit of mass, so it scales with the square of the size and not with the
 * volume.
 */
using static Kelvane.Physics.Tests.Collision.SampleShapes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

public class ShapeTests
{
    /// <summary>
    /// A field that can be written, because the shape methods take the pose by reference. The test
    /// framework builds a new instance for each case, so each one starts from the identity.
    /// </summary>
    private RigidTransform origin = RigidTransform.Identity;

    public static TheoryData<string> AllKinds => [.. Kinds];

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Boxes_and_radii_bound_the_shape(string kind)
    {
        var shape = Make(kind);
        var random = new Random(1);
        for (int i = 0; i < 50; i++)
        {
            var pose = random.Pose();
            shape.GetBoundingBox(ref pose, out var box);
            // A space scaled by 0.1 makes local coordinates ten times as large, hence the factor
            // 10 in the swept checks below.
            var space = new AffineTransform(V(0.1, 0.1, 0.1), FixQuaternion.Identity, default);
            // The sweep goes up in x and down in z, so it must stretch only the maximum in x and
            // only the minimum in z.
            var sweep = V(10, 0, -5);
            shape.GetSweptLocalBoundingBox(ref pose, ref space, ref sweep, out var swept);
            // Reach along a negative axis gives the negated minimum: a shape from −2 to −1 in x
            // reaches 2 along −x, so the sign is turned back.
            FixVector3 max = Extents(1),
                min = -Extents(-1);

            // A box's own bounds hold its sharp corners.
            double tolerance = kind is "box" or "wrapped" ? 0.03 : 1e-5;
            AssertNear(max, box.Max, tolerance);
            AssertNear(min, box.Min, tolerance);
            AssertNear((max + V(10, 0, 0)) * 10, swept.Max, 1e-4);
            AssertNear((min + V(0, 0, -5)) * 10, swept.Min, 1e-4);
            // About its own origin, the shape holds a ball of the minimum radius and fits in one
            // of the maximum radius, so its reach in each direction lies between the two.
            Assert.InRange(
                shape.Reach(origin, random.Direction()),
                (double)shape.MinimumRadius - 1e-6,
                (double)shape.MaximumRadius + 1e-6
            );

            FixVector3 Extents(int s) =>
                V(shape.Reach(pose, V(s, 0, 0)), shape.Reach(pose, V(0, s, 0)), shape.Reach(pose, V(0, 0, s)));
        }
    }

    /// <summary>
    /// The numbers follow from the sizes in SampleShapes. The box of 1 × 1.4 × 0.8 has volume 1.12
    /// and (1.4² + 0.8²) / 12 = 2.6 / 12 about x. The triangle has area 2 and counts as 0.08 thick,
    /// giving 0.16, while its inertia is that of a flat plate: 2/9 about x, and 2/9 + 1/6 = 7/18
    /// about y.
    /// </summary>
    [Theory]
    [InlineData("box", 1.12, 2.6 / 12, 1.64 / 12)]
    [InlineData("sphere", 0.288 * Math.PI, 0.144, 0.144)]
    [InlineData("capsule", (0.16 + 0.256 / 3) * Math.PI, 0.16, 0.08)]
    [InlineData("cylinder", 0.3 * Math.PI, 0.1825, 0.125)]
    [InlineData("cone", 0.245 * Math.PI, 0.0375 * 2.25 + 0.15 * 0.49, 0.147)]
    [InlineData("triangle", 0.16, 2.0 / 9, 7.0 / 18)]
    public void Primitives_have_their_worked_volume_and_inertia(
        string kind,
        double volume,
        double aboutX,
        double aboutY
    )
    {
        var shape = Make(kind);
        AssertNear(volume, shape.Volume);
        AssertNear(aboutX, shape.VolumeDistribution.M11);
        AssertNear(aboutY, shape.VolumeDistribution.M22);
    }

    /// <summary>
    /// A cone's inertia is taken about its centroid, where its origin lies, not about its base: the sum of thin discs
    /// from the base at −H/4 to the tip at 3H/4, each with its own ρ²/4 and its arm y² from the origin.
    /// </summary>
    [Theory]
    [InlineData(1.5, 0.7)]
    [InlineData(4, 1)]
    [InlineData(0.5, 2)]
    public void A_cones_inertia_is_that_of_its_discs_about_its_centroid(double height, double radius)
    {
        const int slices = 20000;
        double volume = 0,
            across = 0,
            along = 0;
        for (var i = 0; i < slices; i++)
        {
            // The middle of slice i. With height 4 the slices run from −1 at the base to 3 at the
            // tip.
            var y = -height / 4 + (i + 0.5) * height / slices;
            // Falls evenly from the full radius at the base to zero at the tip.
            var rho = radius * (0.75 * height - y) / height;
            var disc = Math.PI * rho * rho * height / slices;
            volume += disc;
            across += disc * (rho * rho / 4 + y * y);
            // The discs are centred on this axis, so no arm is added here.
            along += disc * rho * rho / 2;
        }
        var shape = new ConeShape(F(height), F(radius));
        AssertNear(volume, shape.Volume, volume * 1e-4);
        // The sums are weighted by disc volume; dividing by the total gives the inertia per unit
        // of mass that the shape stores.
        AssertNear(across / volume, shape.VolumeDistribution.M11, across / volume * 1e-4);
        AssertNear(across / volume, shape.VolumeDistribution.M33, across / volume * 1e-4);
        AssertNear(along / volume, shape.VolumeDistribution.M22, along / volume * 1e-4);
    }

    [Fact]
    public void A_resized_shape_equals_a_new_one_and_says_so_once()
    {
        Check(new BoxShape(1, 2, 3), s => s.Width = 4, new BoxShape(4, 2, 3));
        Check(new SphereShape(1), s => s.Radius = 2, new SphereShape(2));
        Check(new CapsuleShape(1, 2), s => s.Length = 4, new CapsuleShape(4, 2));
        Check(new CylinderShape(1, 2), s => s.Height = 4, new CylinderShape(4, 2));
        Check(new ConeShape(4, 1), s => s.Radius = 9, new ConeShape(4, 9));
        var (cone, box) = (new OrientedConvexShapeEntry(Make("cone")), new OrientedConvexShapeEntry(Make("box")));
        // Here the change goes through the list of members instead of a property, and must still
        // raise the event exactly once.
        Check(new MinkowskiSumShape([cone]), s => s.Shapes.Add(box), new MinkowskiSumShape(cone, box));

        static void Check<T>(T shape, Action<T> change, T expected)
            where T : ConvexShape
        {
            int events = 0;
            // Subscribed only after construction, so the count covers the change alone.
            shape.ShapeChanged += _ => events++;
            change(shape);
            Assert.Equal(Summary(expected), Summary(shape));
            Assert.Equal(1, events);
        }

        // The tuple compares by value, field by field. The slanted unit direction (0.6, 0.8, 0)
        // makes the reach depend on more than one dimension.
        static object Summary(ConvexShape s) =>
            (
                s.Volume,
                s.VolumeDistribution,
                s.MinimumRadius,
                s.MaximumRadius,
                s.Reach(RigidTransform.Identity, V(0.6, 0.8, 0))
            );
    }

    /// <summary>
    /// Null means a miss. The cylinder's top lies at 0.6, so a ray down from 3 hits at 2.4. The
    /// capsule's cap at x = 0.1 is at 0.5 + √(0.4² − 0.1²) = 0.8873, giving 2.1127, and a ray that
    /// starts inside it hits at 0. The cone's base lies at −1.5 / 4, lowered by a margin of 0.04,
    /// so the ray from −10 travels 9.585.
    /// </summary>
    [Theory]
    [InlineData("capsule", 5, 0, 1, 0, null)]
    [InlineData("cylinder", 5, 0, 1, 0, null)]
    [InlineData("cylinder", 0, -3, 0.01, -1, null)]
    [InlineData("cylinder", 0, 3, 0, -1, 2.4)]
    [InlineData("cylinder", 0, 1.1, 1, -0.00001, null)]
    [InlineData("capsule", 0.1, 3, 0, -1, 2.1127)]
    [InlineData("capsule", 0, 0.7, 0.1, 1, 0.0)]
    [InlineData("cone", 0, -10, 0, 1, 9.585)]
    [InlineData("box", 0.6, 5, 0, -1, null)]
    public void Rays_along_axes_and_away_from_shapes(string kind, double x, double y, double dx, double dy, double? t)
    {
        var ray = new FixRay(V(x, y, 0), V(dx, dy, 0));
        Assert.Equal(t is not null, Make(kind).RayTest(ref ray, ref origin, Fix64.MaxValue, out var hit));
        // After a miss the contents of the hit are not looked at.
        if (t is not null)
            AssertNear(t.Value, hit.T, 1e-4);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(47, 0)]
    [InlineData(10, 200)]
    [InlineData(250, 0)]
    [InlineData(1000, 500)]
    public void Cubes_of_any_size_and_place_have_a_cubes_inertia(double side, double x)
    {
        var offset = V(x, 5, 5);
        var corners = CubeVertices(side).Select(v => v + offset).ToArray();
        var hull = new ConvexHullShape(corners, out var hullCenter);
        var mesh = new MobileMeshShape(
            corners,
            CubeIndices,
            AffineTransform.Identity,
            MobileMeshSolidity.Solid,
            out var meshCenter
        );
        // Two half boxes, moved a quarter of the side to either way from the offset, meet there
        // and fill the same cube.
        var half = new BoxShape(F(side / 2), F(side), F(side));
        var compound = new CompoundShape(
            [new(half, offset - V(side / 4, 0, 0)), new(half, offset + V(side / 4, 0, 0))],
            out var compoundCenter
        );

        foreach (
            var (shape, center) in ((EntityShape, FixVector3)[])
                [(hull, hullCenter), (mesh, meshCenter), (compound, compoundCenter)]
        )
        {
            // A cube has side² / 6 about each axis through its centre, per unit of mass. The far
            // offset must not leak in, so the shapes have to be measured about their own centres.
            double inertia = side * side / 6;
            AssertNear(offset, center, side * 1e-4);
            AssertNear(side * side * side, shape.Volume, side * 1e-4);
            AssertNear(V(inertia, 0, 0), shape.VolumeDistribution.Right, inertia * 0.01);
            AssertNear(V(0, inertia, 0), shape.VolumeDistribution.Up, inertia * 0.01);
        }
        // The hull's collision margin of 0.04 comes on top of the inscribed radius.
        AssertNear(side / 2 + 0.04, hull.MinimumRadius, side * 1e-3);
    }

    [Fact]
    public void A_turned_box_has_the_same_inertia_as_a_hull_and_as_a_compound()
    {
        var turn = FixQuaternion.Normalize(Turn(V(1, 2, 3), 40));
        // The corners are shifted as well as turned; the hull must take its inertia about its own
        // centre for the shift to drop out.
        var hull = new ConvexHullShape([
            .. CubeVertices(1, 2, 4).Select(v => FixQuaternion.Transform(v, turn) + V(1, 2, 3)),
        ]);
        var expected = new CompoundShape([new(new BoxShape(1, 2, 4), turn)]).VolumeDistribution;
        // Guards the test itself: if the turned tensor had no entries off the diagonal, an
        // implementation that ignored the rotation could pass.
        Assert.True(Fix64.Abs(expected.M12) > F(0.05));
        AssertNear(expected.Right, hull.VolumeDistribution.Right, 1e-4);
        AssertNear(expected.Forward, hull.VolumeDistribution.Forward, 1e-4);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(1)]
    [InlineData(40)]
    public void A_triangle_turns_like_an_even_plate_of_its_size(double size)
    {
        double[][] corners =
        [
            [-1, 0.2, -1],
            [1, -0.3, -0.5],
            [0.3, 0.4, 1],
        ];
        var shape = new TriangleShape(
            V(corners[0][0], corners[0][1], corners[0][2]) * F(size),
            V(corners[1][0], corners[1][1], corners[1][2]) * F(size),
            V(corners[2][0], corners[2][1], corners[2][2]) * F(size)
        );

        // The mean of x xᵀ over the plate, by the centroids of n² equal small triangles about its centroid.
        const int n = 60;
        var covariance = new double[3, 3];
        var samples = 0;
        // Splits the plate into a grid along two of its edges. The cells give n(n + 1) / 2 upright
        // and n(n − 1) / 2 inverted triangles, n² = 3600 in all, each of the same area and so of
        // the same weight.
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; i + j < n; j++)
            {
                Sample((i + 1 / 3.0) / n, (j + 1 / 3.0) / n);
                // The inverted half of a cell exists only short of the slanted edge; on the last
                // diagonal its centroid would lie outside the plate.
                if (i + j < n - 1)
                    Sample((i + 2 / 3.0) / n, (j + 2 / 3.0) / n);
            }
        }
        var trace = (covariance[0, 0] + covariance[1, 1] + covariance[2, 2]) / samples;
        var actual = shape.VolumeDistribution;
        Fix64[,] tensor =
        {
            { actual.M11, actual.M12, actual.M13 },
            { actual.M21, actual.M22, actual.M23 },
            { actual.M31, actual.M32, actual.M33 },
        };
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                // Turns the covariance into an inertia tensor: the trace on the diagonal, less the
                // covariance everywhere. The first diagonal entry thus becomes the mean of y² +
                // z².
                var expected = (r == c ? trace : 0) - covariance[r, c] / samples;
                AssertNear(expected, tensor[r, c], size * size * 1e-3 + 1e-8);
            }
        }

        void Sample(double u, double v)
        {
            var point = new double[3];
            for (var k = 0; k < 3; k++)
            {
                var centroid = (corners[0][k] + corners[1][k] + corners[2][k]) / 3;
                // Walks from the first corner along two edges by u and v, then measures from the
                // centroid, so that the sum is about the point the plate turns around.
                point[k] =
                    size
                    * (
                        corners[0][k]
                        + u * (corners[1][k] - corners[0][k])
                        + v * (corners[2][k] - corners[0][k])
                        - centroid
                    );
            }
            for (var r = 0; r < 3; r++)
            {
                for (var c = 0; c < 3; c++)
                    covariance[r, c] += point[r] * point[c];
            }
            samples++;
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(250)]
    [InlineData(1000)]
    public void Flat_shapes_keep_their_area_and_normal_when_wide(double width)
    {
        var (vertices, indices) = Quad(width);
        var triangle = new TriangleShape(vertices[0], vertices[1], vertices[2]);
        // Half of the square times a thickness of 0.08: for width 2 that is 2 × 0.08 = 0.16.
        AssertNear(width * width * 0.04, triangle.Volume, 1e-3);
        AssertNear(V(0, 1, 0), triangle.GetLocalNormal(), 1e-5);

        var sheet = new MobileMeshShape(
            vertices,
            indices,
            new AffineTransform(V(0, 3, 0)),
            MobileMeshSolidity.DoubleSided,
            out var center
        );
        // The transform lifts the sheet by 3, and the reported centre must carry that shift.
        AssertNear(V(0, 3, 0), center, 0.01);
        AssertNear(width * width / 4, sheet.VolumeDistribution.M22, width * width * 1e-3);
        // Unlike the single triangle, the sheet counts as having no volume at all.
        Assert.Equal((Fix64.Zero, 8), (sheet.Volume, sheet.HullVertices.Count));
    }

    [Fact]
    public void The_sample_sphere_is_closed_and_round()
    {
        InertiaHelper.GenerateSphere(2, out var vertices, out var triangles);
        // Two rounds of splitting an icosahedron's faces in four give 20 × 16 = 320 triangles, or
        // 960 indices, on 162 points. The sample directions match one round: 80 triangles on 42
        // points.
        Assert.Equal((162, 960), (vertices.Distinct().Count(), triangles.Length));
        Assert.Equal((42, 240), (InertiaHelper.SampleDirections.Length, InertiaHelper.SampleTriangleIndices.Length));
        Assert.All(vertices, v => AssertNear(1, v.Length()));
        var edges = triangles
            .Chunk(3)
            .SelectMany(t => ((int, int)[])[(t[0], t[1]), (t[1], t[2]), (t[2], t[0])])
            .ToHashSet();
        // In a closed surface with consistent winding, the neighbour across an edge runs along it
        // the other way. Edges are compared by index, so a hole, a flipped triangle or an unshared
        // vertex at a seam would fail.
        Assert.All(edges, edge => Assert.Contains((edge.Item2, edge.Item1), edges));
    }

    [Fact]
    public void Composite_shapes_stay_sound_through_edits()
    {
        var stored = new ConvexHullShape(
            CubeVertices(2),
            ConvexHullShape.ComputeDescription(CubeVertices(2), F(0.04), out _, [], [])
        );
        // The description was computed for a margin of 0.04, so both radii must follow the new
        // one: 1 + 0.5 inside and √3 + 0.5 at the corners.
        stored.CollisionMargin = F(0.5);
        AssertNear(1.5, stored.MinimumRadius);
        AssertNear(Math.Sqrt(3) + 0.5, stored.MaximumRadius);

        var sum = (MinkowskiSumShape)Make("sum");
        var offset = sum.LocalOffset;
        // Assigning the margin its own value must not move the members a second time.
        sum.CollisionMargin = sum.CollisionMargin;
        Assert.Equal(offset, sum.LocalOffset);

        var wrapped = (WrappedShape)Make("wrapped");
        // The constructor refuses an empty list, but the list may be empty for a moment while it
        // is edited.
        wrapped.Shapes.Clear();
        wrapped.Shapes.Add(new(V(7, 0, 0), new SphereShape(1)));
        // The only member is moved from x = 7 to the centre. Its radius of 1 and the margin of
        // 0.04 then make the maximum radius.
        AssertNear(default, wrapped.Shapes[0].Transform.Position, 1e-3);
        AssertNear(1.04, wrapped.MaximumRadius, 1e-3);
    }

    [Fact]
    public void A_sliver_can_be_transformed_although_its_samples_miss_a_corner()
    {
        var sliver = new TriangleShape(V(-1, -1, -4), V(1, 1, 4), V(0, 0, 1));
        var shape = new TransformableShape(sliver, Matrix3x3.Identity);
        // A flat triangle holds no ball of its own, so only the margin is left as its minimum
        // radius.
        Assert.Equal(shape.CollisionMargin, shape.MinimumRadius);
    }

    [Fact]
    public void A_ray_hits_the_tip_that_centring_a_sum_has_moved_outward()
    {
        var triangle = new TriangleShape(V(0, 0, 0), V(10, 0, 0), V(5, 0, 0.5));
        var sum = new MinkowskiSumShape(new(triangle), new(new SphereShape(1)));
        sum.GetLocalExtremePoint(V(-1, 0, 0), out var tip);
        // The ray passes at the tip's level, 0.05 inside it and beyond the members' radii about the new centre.
        var ray = new FixRay(tip + V(0.05, 0, -5), V(0, 0, 1));
        Assert.True(sum.RayTest(ref ray, ref origin, 10, out var hit));
        // The end of the sum is round with radius 1.08 about the triangle's corner, and the ray
        // passes 1.03 from that centre. Half the chord is √(1.1664 − 1.0609) ≈ 0.325, so the hit
        // comes at about 4.675.
        AssertNear(5 - Math.Sqrt(1.08 * 1.08 - 1.03 * 1.03), hit.T, 0.01);
    }

    [Fact]
    public void A_compound_is_centred_by_weight_or_where_the_caller_says()
    {
        CompoundShapeEntry[] entries = [new(new BoxShape(1, 1, 1)), new(new BoxShape(1, 1, 3), V(4, 0, 0))];
        var weighed = new CompoundShape(entries, out var center);
        var chosen = new CompoundShape(entries, V(1, 0, 0));
        // The volumes are 1 and 3, so the centre lies at (1 × 0 + 3 × 4) / 4 = 3 and the second
        // box ends up at 4 − 3 = 1. With the caller's centre at 1 it ends up at 3.
        Assert.Equal(
            (V(3, 0, 0), V(1, 0, 0), V(3, 0, 0)),
            (center, weighed.Shapes[1].LocalTransform.Position, chosen.Shapes[1].LocalTransform.Position)
        );
        // The chosen centre is 2 away from the centre of mass, which adds 2² = 4 per unit of mass
        // about y.
        AssertNear(4, chosen.VolumeDistribution.M22 - weighed.VolumeDistribution.M22);
        chosen.GetBoundingBox(ref origin, out var box);
        // About the chosen centre the boxes sit at x = −1 and 3, which gives −1.5 to 3.5; the long
        // box alone sets the extent in z.
        Assert.Equal((V(-1.5, -0.5, -1.5), V(3.5, 0.5, 1.5)), (box.Min, box.Max));
    }

    [Fact]
    public void Bad_arguments_are_refused_with_their_messages()
    {
        var sphere = new SphereShape(1);
        var mesh = new MobileMeshShape(
            CubeVertices(1),
            CubeIndices,
            AffineTransform.Identity,
            MobileMeshSolidity.Solid
        );
        var outside = V(5, 0, 0);
        (Action Act, string Message)[] cases =
        [
            (() => sphere.Radius = -1, "Collision margin must be nonnegative.."),
            (() => mesh.MeshCollisionMargin = -1, "Mesh margin must be nonnegative."),
            (() => _ = new ConvexHullShape([]), "Vertices list used to create a ConvexHullShape cannot be empty."),
            (() => _ = new ConvexHullShape(CubeVertices(1), out _, [1], []), "Output lists must start empty."),
            (() => _ = new WrappedShape([]), "Cannot create a wrapped shape with no contained shapes."),
            (() => _ = new CompoundShape([]), "Compound shape must have at least 1 subshape."),
            (() => _ = new TerrainShape(new Fix64[1, 5]), "Terrains must have a least 2x2 vertices (one quad)."),
            (
                () =>
                    _ = new MobileMeshShape(
                        CubeVertices(1),
                        OutwardCubeIndices,
                        AffineTransform.Identity,
                        MobileMeshSolidity.Solid
                    ),
                "A solid mesh must have volume."
            ),
            (() => InertiaHelper.ComputeMinimumRadius(CubeVertices(1), CubeIndices, ref outside), "Invalid distance."),
        ];
        foreach (var (act, message) in cases)
            Assert.StartsWith(message, Assert.Throws<ArgumentException>(act).Message);
        // The values 1 and −1 cancel, which leaves no total to divide by when the centre is found.
        Assert.Throws<NotFiniteNumberException>(() => new CompoundShape([new(sphere, F(1)), new(sphere, F(-1))]));
        // The refused radius in the first case must have left the sphere as it was.
        Assert.Equal(1, sphere.Radius);
    }
}
