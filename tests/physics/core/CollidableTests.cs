using Kelvane.Physics.Tests.Collision;
using static Kelvane.Physics.Tests.Collision.SampleShapes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class CollidableTests
{
    private static readonly SphereShape Ball = new(F(0.25));

    public static TheoryData<string> Platforms =>
        [
            "box",
            "compound",
            "nested compound",
            "solid mesh",
            "hollow mesh",
            "static mesh",
            "wide mesh",
            "small instance",
            "terrain",
            "fine terrain",
            "group",
            "detector",
        ];

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Casts_through_a_space_land_on_every_kind_of_collidable(string kind)
    {
        var random = new Random(1);
        var pose = random.Pose();
        var space = Weightless(Platform(kind, pose));
        space.Step();
        var up = FixQuaternion.Transform(V(0, 1, 0), pose.rotation);
        for (int i = 0; i < 40; i++)
        {
            var spot = random.Point(1.2) with { y = 0 };
            RigidTransform.Transform(ref spot, ref pose, out spot);
            var sweep = (FixVector3.Cross(up, random.Point(0.3)) - up) * 10;

            var ray = new FixRay(spot - sweep * F(0.8), sweep);
            Assert.True(space.RayCast(ray, 1, out var result));
            AssertNear(0.8, result.HitData.T, 1e-4);
            AssertNear(spot, result.HitData.Location, 1e-3);
            AssertNear(up, Unit(result.HitData.Normal), 1e-3);
            Assert.False(space.RayCast(ray, F(0.79), out _));
            Assert.False(space.RayCast(ray, 1, _ => false, out _));

            var start = new RigidTransform(ray.Position + up * Ball.Radius);
            Assert.True(space.ConvexCast(Ball, ref start, ref sweep, out result));
            AssertNear(0.8, result.HitData.T, 1e-3);
            AssertNear(spot, result.HitData.Location, 0.02);

            // Near an inner edge the neighbouring triangle may win the hit, with the normal of its edge.
            Assert.True(FixVector3.Dot(result.HitData.Normal, up) < F(-0.9));
            Assert.False(space.ConvexCast(Ball, ref start, ref sweep, _ => false, out _));
            sweep *= F(0.79);
            Assert.False(space.ConvexCast(Ball, ref start, ref sweep, out _));
        }
    }

    [Theory]
    [InlineData("compound")]
    [InlineData("solid mesh")]
    [InlineData("small instance")]
    [InlineData("terrain")]
    [InlineData("group")]
    [InlineData("detector")]
    public void Casts_that_have_been_made_before_allocate_nothing(string kind)
    {
        var platform = Platform(kind, RigidTransform.Identity);
        var entry = platform as BroadPhaseEntry ?? ((Entity)platform).CollisionInformation;
        entry.UpdateBoundingBox();
        var (start, sweep) = (new RigidTransform(V(0.3, 2, 0.1)), V(0.1, -4, 0));

        // The scratch lists are shared with other tests, and one of them may still have to grow.
        long least = long.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool hit =
                entry.RayCast(new FixRay(start.Position, sweep), 1, out _)
                && entry.ConvexCast(Ball, ref start, ref sweep, out _);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(hit);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Casts_that_start_inside_a_solid_mesh_hit_at_once()
    {
        var collidable = ((Entity)Platform("solid mesh", RigidTransform.Identity)).CollisionInformation;
        collidable.UpdateBoundingBox();
        var (start, sweep) = (new RigidTransform(V(0.3, -0.5, 0.2)), V(0.1, 0, 0));
        Assert.True(collidable.RayCast(new FixRay(start.Position, sweep), 1, out var rayHit));
        Assert.True(collidable.ConvexCast(Ball, ref start, ref sweep, out var sweepHit));
        Assert.All([rayHit, sweepHit], hit => Assert.Equal(new RayHit { Location = start.Position }, hit));
    }

    [Fact]
    public void Groups_and_compounds_name_the_first_member_that_the_filter_accepts()
    {
        var meshes = Enumerable
            .Range(0, 3)
            .Select(i => new StaticMesh(CubeVertices(1), OutwardCubeIndices, new AffineTransform(V(2 * i, 0, 0))))
            .ToArray();
        var group = new StaticGroup(meshes[1..]);
        var compound = new CompoundCollidable(
            [
                .. Enumerable
                    .Range(0, 3)
                    .Select(i => new CompoundChildData
                    {
                        Entry = new(new SphereShape(F(0.5)) { Tag = i }, V(2 * i, 0, 0)),
                        Tag = i,
                    }),
            ],
            default
        );
        var (ray, start, sweep) = (new FixRay(V(-5, 0, 0), V(1, 0, 0)), new RigidTransform(V(-5, 0, 0)), V(20, 0, 0));

        Assert.True(group.Shape.RayCast(ray, 20, out var result) && result.HitObject == meshes[1]);
        group.Shape.Add(meshes[0]);
        Assert.True(group.Shape.ConvexCast(Ball, ref start, ref sweep, out result) && result.HitObject == meshes[0]);
        Assert.True(
            group.Shape.RayCast(ray, 20, entry => entry == meshes[2], out result) && result.HitData.T == F(8.5)
        );
        AssertNear(-0.502, group.BoundingBox.Min.x);

        Assert.True(compound.RayCast(ray, 20, entry => entry.Tag is not 0, out result));
        Assert.Equal((1, 1), (result.HitObject.Tag, result.HitData.Tag));
        Assert.True(compound.ConvexCast(Ball, ref start, ref sweep, out _, out var child) && child!.ShapeIndex == 0);
        Assert.False(compound.ConvexCast(Ball, ref start, ref sweep, entry => entry != compound, out result));
    }

    [Fact]
    public void A_terrains_box_follows_its_transform_and_thickness()
    {
        var terrain = new Terrain(new Fix64[3, 3], AffineTransform.Identity) { Thickness = 2 };
        Assert.Equal(new BoundingBox(V(0, -2, 0), V(2, 0, 2)), terrain.BoundingBox);
        terrain.WorldTransform = new AffineTransform(V(-1, 1, 1), FixQuaternion.Identity, V(0, 5, 0));
        Assert.Equal(new BoundingBox(V(-2, 3, 0), V(0, 5, 2)), terrain.BoundingBox);
        Assert.Equal(TriangleSidedness.Clockwise, terrain.sidedness);
        Assert.Throws<ArgumentException>(() => terrain.Thickness = -1);
        terrain.Thickness = 0;
        Assert.Equal(5, terrain.BoundingBox.Min.y);
    }

    [Fact]
    public void An_entitys_box_stretches_along_its_motion_and_includes_its_offset()
    {
        var collidable = new Box(V(0, 0, 0), 2, 2, 2, 1) { LinearVelocity = V(-3, 0, 1) }.CollisionInformation;
        collidable.LocalPosition = V(0, 5, 0);
        collidable.UpdateBoundingBox(F(0.5));
        Assert.Equal(new BoundingBox(V(-2.5, 4, -1), V(1, 6, 1.5)), collidable.BoundingBox);

        var pose = new Random(1).Pose();
        collidable.WorldTransform = pose;
        Assert.Equal(pose, collidable.WorldTransform);
    }

    [Fact]
    public void Event_managers_can_be_replaced_inside_a_space_but_not_shared()
    {
        var (vertices, indices) = Quad(10);
        var floor = new StaticMesh(vertices, indices);
        var box = new Box(V(3, 0.5, 0), 1, 1, 1, 1);
        var compound = new CompoundBody([new CompoundShapeEntry(new BoxShape(1, 1, 1), V(0, 0.5, 0))], 1, V(0, 0.5, 0));
        var child = compound.CollisionInformation.Children[0].CollisionInformation;
        List<string> seen = [];
        child.Events.InitialCollisionDetected += (_, _, _) => seen.Add("child");
        var space = WithGravity(floor, box, compound);

        floor.Events = new();
        box.CollisionInformation.Events = new();
        compound.CollisionInformation.Events = new();
        floor.Events.InitialCollisionDetected += (_, _, _) => seen.Add("floor");
        box.CollisionInformation.Events.InitialCollisionDetected += (_, _, _) => seen.Add("box");
        var thief = new CompoundCollidable(compound.CollisionInformation.Shape);
        Assert.Throws<ArgumentException>(() => thief.Events = compound.CollisionInformation.Events);
        Assert.Throws<ArgumentException>(() => new StaticMesh(vertices, indices).Events = floor.Events);
        Assert.Same(thief.Events, thief.Children[0].CollisionInformation.Events.Parent);

        space.Step(3);
        Assert.Equal(["box", "child", "floor"], seen.Distinct().Order());
        space.Remove(floor);
        space.Remove(box);
        space.Remove(compound);
    }

    /// <summary>Something whose top is the square of side 4 (or more) about the origin of the pose.</summary>
    private static ISpaceObject Platform(string kind, RigidTransform pose)
    {
        var slab = CubeVertices(4, 1, 4).Select(v => v - V(0, 0.5, 0)).ToArray();
        var placed = AffineTransform.CreateFromRigidTransform(pose);
        var state = new MotionState { Position = At(0, -0.5, 0), Orientation = pose.rotation };
        var block = new BoxShape(4, 1, 4);
        var layers = new CompoundShape([new(block), new(new SphereShape(1), V(0, -2, 0))], default(FixVector3));
        return kind switch
        {
            "box" => new Box(state, 4, 1, 4),
            "compound" => new Entity(layers) { MotionState = state },
            "nested compound" => new Entity(new CompoundShape([new(layers, Turn(V(0, 1, 0), 90))]))
            {
                MotionState = state,
            },
            "solid mesh" => new MobileMesh(slab, CubeIndices, AffineTransform.Identity, MobileMeshSolidity.Solid)
            {
                MotionState = state,
            },
            "hollow mesh" => new MobileMesh(
                slab,
                OutwardCubeIndices,
                AffineTransform.Identity,
                MobileMeshSolidity.Clockwise
            )
            {
                MotionState = state,
            },
            "static mesh" => new StaticMesh(slab, OutwardCubeIndices) { WorldTransform = placed },
            "wide mesh" => new StaticMesh(Quad(1000).Vertices, Quad(1000).Indices, placed),
            "small instance" => new InstancedMesh(
                new InstancedMeshShape(Quad(40).Vertices, Quad(40).Indices),
                new AffineTransform(V(0.1, 0.1, 0.1), pose.rotation, pose.Position)
            ),
            "terrain" => new Terrain(new Fix64[3, 3], new AffineTransform(V(2, 1, 2), pose.rotation, At(-2, 0, -2))),
            "fine terrain" => new Terrain(
                new Fix64[9, 9],
                new AffineTransform(V(0.5, 0.1, 0.5), pose.rotation, At(-2, 0, -2))
            ),
            "group" => new StaticGroup([
                new StaticMesh(slab, OutwardCubeIndices, placed),
                new StaticMesh(slab, OutwardCubeIndices, placed with { Translation = At(0, -2, 0) }),
            ]),
            _ => new DetectorVolume(new TriangleMesh(new TransformableMeshData(slab, OutwardCubeIndices, placed))),
        };

        FixVector3 At(double x, double y, double z) =>
            FixQuaternion.Transform(V(x, y, z), pose.rotation) + pose.Position;
    }
}
