using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>
/// Each kind of ground is made just inside its size limit, where a unit box rests on it, and just outside, where it
/// is refused with a message that names the limit.
/// </summary>
[Collection(ProcessWideSettings.Name)]
public class SizeLimitTests
{
    // A row: the ground, the largest size that it takes, the smallest that it refuses, and what the message says.
    public static TheoryData<string, double, double, string> Limits =>
        new()
        {
            // w² + 1 + w² reaches 2³¹ at 32,768.
            { "box", 32767, 32768, "width² + height² + length²" },
            // 1,290³ is below 2³¹, 1,291³ above.
            { "cube", 1290, 1291, "width × height × length" },
            // 4/3·π·r³ reaches 2³¹ at r = 800.35.
            { "sphere", 800, 800.36, "800.35" },
            // The whole length, length + 2, reaches 46,340.95.
            { "capsule", 46338, 46339, "length + 2·r" },
            // (2·r)² + 1 reaches 2³¹ at r = 23,170.47.
            { "cylinder", 23170, 23171, "√((2·r)² + height²)" },
            // Twice the maximum radius, 2·(r + 0.04), reaches 46,340.95.
            { "cone", 23170, 23171, "twice its maximum radius" },
            // The longest edge is the width.
            { "triangle", 46340, 46341, "46,340" },
            // Corners at ±w/2 and ±0.5, and a margin of 0.04: the maximum radius reaches 7,150.56.
            { "hull", 10112, 10113, "7,150" },
            // The unit box's corners, ±0.5, scaled by w.
            { "transformable", 26754, 26756, "13,377" },
            // The box's corners, ±w/2, and 0.24 of margin and sphere: the maximum radius reaches 7,150.56.
            { "sum", 10112, 10113, "7,150" },
            // Each half's centre, w/4 out, plus its own radius, √((w/8)² + 0.25 + (w/2)²) + 0.04, reaches 7,150.56.
            { "wrapped", 9338, 9339, "7,150" },
            // A unit child d away: d² + 0.5 reaches 2³¹ at d = 46,340.95.
            { "compound", 46340, 46341, "46,340.95 of the compound's centre" },
            { "mobile mesh", 26754, 26756, "13,377" },
            // The diagonal of a square of two triangles, w·√2, reaches 46,340.95 at 32,768.
            { "static mesh", 32767, 32768, "edges must be shorter than 46,340" },
            // The quarter turn of the instance rounds its scale a little below the width.
            { "instanced mesh", 32767, 32769, "edges must be shorter than 46,340" },
            { "terrain", 32767, 32768, "edges must be shorter than 46,340" },
            { "static group", 32767, 32768, "edges must be shorter than 46,340" },
        };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_ground_just_inside_its_limit_holds_a_box_and_one_just_outside_is_refused(
        string kind,
        double inside,
        double outside,
        string limit
    )
    {
        RestsOn(kind, inside);

        var refusal = Assert.Throws<ArgumentOutOfRangeException>(() => Ground(kind, outside));
        Assert.Contains(limit, refusal.Message);
        Assert.Contains(
            kind is "static mesh" or "instanced mesh" or "terrain" or "static group"
                ? "Split it into smaller triangles or scale it less."
                : "Build larger ground from a static mesh, a terrain or several shapes.",
            refusal.Message
        );
    }

    private static void RestsOn(string kind, double size)
    {
        var (ground, spot) = Ground(kind, size);
        var body = Exhibits.Body(Kind.Box, spot + V(0, -0.005, 0));
        body.ActivityInformation.IsAlwaysActive = true;
        var space = WithGravity(ground, body);
        space.TimeStepSettings.TimeStepDuration = F(1.0 / 60);
        space.Step(300);
        AssertNear((double)spot.y, Exhibits.Extent(body).Min.y, 0.05);
        AssertNear(0, body.LinearVelocity.Length(), 0.01);
        AssertNear(0, ((body.Position - spot) with { y = 0 }).Length(), 0.01);
    }

    [Fact]
    public void A_size_set_beyond_the_limit_is_refused_and_leaves_the_shape_as_it_was()
    {
        var box = new BoxShape(32767, 1, 32767);
        var sphere = new SphereShape(800);
        var cylinder = new CylinderShape(1, 23170);
        var capsule = new CapsuleShape(46338, 1);
        var cone = new ConeShape(1, 23170);
        var hull = (ConvexHullShape)((Entity)Exhibits.Ground(Kind.Hull, 10112)).CollisionInformation.Shape;
        var stretched = new TransformableShape(new BoxShape(1, 1, 1), Matrix3x3.CreateScale(F(26754), 1, 1));
        Action[] changes =
        [
            () => box.Length = 40000,
            () => box.HalfHeight = 1000,
            // Twice this wraps to almost nothing.
            () => box.HalfWidth = Fix64.MaxValue,
            () => sphere.Radius = F(800.36),
            () => sphere.CollisionMargin = 801,
            () => cylinder.Radius = 23171,
            () => cylinder.Height = 10000,
            () => capsule.Length = 46339,
            () => capsule.Radius = F(1.5),
            () => cone.CollisionMargin = 1,
            () => hull.CollisionMargin = 1,
            () => stretched.CollisionMargin = 10000,
            () => stretched.CollisionMargin = Fix64.MaxValue,
        ];
        foreach (var change in changes)
            Assert.Throws<ArgumentOutOfRangeException>(change);

        (Fix64, Fix64, Fix64) expected = (F(32767), F(1), F(32767));
        Assert.Equal(expected, (box.Width, box.Height, box.Length));
        Assert.Equal(new BoxShape(32767, 1, 32767).MaximumRadius, box.MaximumRadius);
        Assert.Equal(F(800), sphere.Radius);
        Assert.Equal(new SphereShape(800).Volume, sphere.Volume);
        Assert.Equal((F(23170), F(1)), (cylinder.Radius, cylinder.Height));
        Assert.Equal((F(46338), F(1)), (capsule.Length, capsule.Radius));
        Assert.Equal(new ConeShape(1, 23170).CollisionMargin, cone.CollisionMargin);
        Assert.Equal(F(0.04), hull.CollisionMargin);
        Assert.Equal(F(0.04), stretched.CollisionMargin);
        Assert.Equal(
            new TransformableShape(new BoxShape(1, 1, 1), Matrix3x3.CreateScale(F(26754), 1, 1)).MaximumRadius,
            stretched.MaximumRadius
        );
    }

    [Fact]
    public void A_shape_made_from_a_stored_description_is_held_to_its_limit()
    {
        var unit = new BoxShape(1, 1, 1);
        var stored = BoxShape.ComputeDescription(1, 1, 1, F(0.04));
        Func<ConvexShape>[] makes(Fix64 radius, double reach) =>
            [
                () => new ConvexHullShape(CubeVertices(1), stored with { MaximumRadius = radius }),
                () => new MinkowskiSumShape([new(unit)], default, stored with { MaximumRadius = radius }),
                () => new WrappedShape([new(unit)], stored with { MaximumRadius = radius }),
                () => new TriangleShape(default, V(reach, 0, 0), V(0, 0, 1), stored),
                () => new TransformableShape(unit, Matrix3x3.CreateScale(F(reach), 1, 1), stored),
            ];

        foreach (var make in makes(F(7150.5), 46340))
            Assert.NotNull(make());
        foreach (var make in makes(F(7150.6), 46341))
            Assert.Throws<ArgumentOutOfRangeException>(make);
    }

    [Fact]
    public void A_compound_whose_children_s_volumes_add_up_beyond_the_range_is_refused()
    {
        CompoundShapeEntry Cube(double x) => new(new BoxShape(1290, 1290, 1290), V(x, 0, 0));
        var refusal = Assert.Throws<ArgumentOutOfRangeException>(() => new CompoundShape([Cube(-700), Cube(700)]));
        Assert.Contains("volumes of a compound's children", refusal.Message);
        Assert.Equal(F(1290 * 1290 * 1290.0), new CompoundShape([Cube(0)]).Volume);
    }

    [Fact]
    public void A_mesh_or_terrain_moved_to_a_placement_that_stretches_an_edge_too_far_stays_where_it_was()
    {
        var (vertices, indices) = Quad(1);
        var fits = new AffineTransform(V(32767, 1, 32767), FixQuaternion.Identity, default);
        var stretched = new AffineTransform(V(32768, 1, 32768), FixQuaternion.Identity, default);
        var mesh = new StaticMesh(vertices, indices, fits);
        var instance = new InstancedMesh(new InstancedMeshShape(vertices, indices), fits);
        var terrain = new Terrain(new TerrainShape(new Fix64[2, 2]), fits);

        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.WorldTransform = stretched);
        Assert.Throws<ArgumentOutOfRangeException>(() => instance.WorldTransform = stretched);
        Assert.Throws<ArgumentOutOfRangeException>(() => terrain.WorldTransform = stretched);
        Assert.Equal(fits.LinearTransform, mesh.WorldTransform.LinearTransform);
        Assert.Equal(fits.LinearTransform, instance.WorldTransform.LinearTransform);
        Assert.Equal(fits.LinearTransform, terrain.WorldTransform.LinearTransform);
    }

    /// <summary>A ground of a kind and size, and the point of its top where the box is set.</summary>
    private static (ISpaceObject Ground, FixVector3 Spot) Ground(string kind, double size)
    {
        int width = (int)size;
        return kind switch
        {
            "box" => (Exhibits.Ground(Kind.Box, width), default),
            "cube" => (Flat(new BoxShape(F(size), F(size), F(size))), default),
            "sphere" => (Flat(new SphereShape(F(size))), default),
            "capsule" => (Flat(new CapsuleShape(F(size), 1), Turn(FixVector3.UnitZ, 90)), default),
            "cylinder" => (Exhibits.Ground(Kind.Cylinder, 2 * width), default),
            "cone" => (Exhibits.Ground(Kind.Cone, 2 * width), default),
            "triangle" => (Exhibits.Ground(Kind.Triangle, width), default),
            "hull" => (Exhibits.Ground(Kind.Hull, width), default),
            "transformable" => (Exhibits.Ground(Kind.Transformable, width), default),
            "sum" => (Exhibits.Ground(Kind.MinkowskiSum, width), default),
            "wrapped" => (Exhibits.Ground(Kind.Wrapped, width), default),
            "compound" => (
                Flat(
                    new CompoundShape([
                        new(new BoxShape(1, 1, 1), V(-size, 0, 0)),
                        new(new BoxShape(1, 1, 1), V(size, 0, 0)),
                    ])
                ),
                V(size, 0, 0)
            ),
            "mobile mesh" => (Exhibits.Ground(Kind.MobileMesh, width), default),
            "static mesh" => (Exhibits.Ground(Kind.StaticMesh, width), default),
            "instanced mesh" => (Exhibits.Ground(Kind.InstancedMesh, width), default),
            "terrain" => (Exhibits.Ground(Kind.Terrain, width), default),
            _ => (Exhibits.Ground(Kind.StaticGroup, width), default),
        };
    }

    /// <summary>A kinematic body of the shape whose highest point is at y = 0.</summary>
    private static Entity Flat(EntityShape shape, FixQuaternion? turn = null)
    {
        var ground = new Entity(shape) { Rotation = turn ?? FixQuaternion.Identity };
        ground.Position = new(0, -Exhibits.Extent(ground).Max.y, 0);
        return ground;
    }
}
