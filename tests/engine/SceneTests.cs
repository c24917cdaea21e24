using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Testing;

namespace Kelvane.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly TestLoop t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void World_placement_composes_scale_then_rotation_then_position()
    {
        var parent = new SceneObject("parent").Transform;
        (parent.LocalPosition, parent.LocalAngles, parent.LocalScale) = (new(10, 0, 0), new(0, 90, 0), new(2, 1, 3));
        var child = new SceneObject("child", parent.Owner).Transform;
        (child.LocalPosition, child.LocalAngles, child.LocalScale) = (new(1, 1, 1), new(90, 0, 0), new(2, 2, 2));

        // A quarter turn about y takes x to −z and z to x; one about x takes y to z.
        AssertNear(new(13, 1, -2), child.Position);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, child.Rotation));
        Assert.Equal(new Vector3(4, 2, 6), child.WorldScale);

        child.Position = new Vector3(10, 5, -4);
        AssertNear(new(2, 5, 0), child.LocalPosition);
        child.Owner.SetParent(null, keepWorldPlacement: true);
        AssertNear(new(10, 5, -4), child.LocalPosition);
        Assert.Throws<InvalidOperationException>(() => child.Owner.SetParent(new SceneObject("below", child.Owner)));
    }

    [Theory]
    [InlineData(0, -190, 0, 0, 170, 0)]
    [InlineData(-30, 200, 45, 330, 200, 45)]
    [InlineData(90, 40, 0, 90, 40, 0)]
    public void Angles_read_back_as_positive_degrees(float x, float y, float z, float ex, float ey, float ez)
    {
        var transform = new SceneObject("a").Transform;
        transform.LocalAngles = new Vector3(x, y, z);
        AssertNear(new(ex, ey, ez), transform.LocalAngles);
    }

    [Fact]
    public void Lookups_follow_paths_and_skip_inactive_objects_where_they_should()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("a", root) { IsActive = false };
        var deep = new SceneObject("b c", hidden).Add<SkinnedMeshView>();
        var shown = MeshView.NewPrimitive(PrimitiveKind.Cube, root).Get<MeshView>();

        Assert.Same(deep.Owner, root.FindChild("a/b c"));
        Assert.Null(root.FindChild("b c"));
        Assert.Null(SceneObject.Find("b c"));
        Assert.Same(shown, root.GetInChildren<SurfaceView>());
        Assert.Same(deep, root.GetInChildren<SurfaceView>(includeInactive: true));
        Assert.Same(shown, SceneObject.FindComponent<MeshView>());
        Assert.Same(shown, shown!.Owner.GetOrAdd<MeshView>());
    }

    [Theory]
    [InlineData(PrimitiveKind.Cube, 1)]
    [InlineData(PrimitiveKind.Sphere, Math.PI / 6)]
    [InlineData(PrimitiveKind.Cylinder, Math.PI / 2)]
    [InlineData(PrimitiveKind.Capsule, Math.PI / 6 + Math.PI / 4)]
    public void Primitives_face_outward_and_nearly_fill_their_solid(PrimitiveKind kind, double volume)
    {
        var mesh = ShapeMesh.Of(kind);
        var enclosed = mesh.Corners.ToArray().Chunk(3).Sum(c => Vector3.Dot(c[0], Vector3.Cross(c[1], c[2])) / 6);
        Assert.InRange(enclosed / volume, 0.93, 1.0001);
        Assert.All(
            mesh.Corners.ToArray().Zip(mesh.Normals.ToArray()),
            v => Assert.True(Vector3.Dot(v.First, v.Second) > 0.4f)
        );
    }

    [Fact]
    public void A_camera_sees_what_it_faces_in_the_middle_and_its_field_of_view_at_the_top()
    {
        var camera = new SceneObject("camera").Add<SceneCamera>(camera => camera.FieldOfView = 90);
        camera.Transform.Position = new Vector3(-4, 4, 0);
        camera.Transform.Face(Vector3.Zero);
        AssertNear(Vector3.Normalize(new(1, -1, 0)), camera.DirectionThrough(new(640, 360)));
        AssertNear(Vector3.UnitX, camera.DirectionThrough(new(640, 720)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, but got {actual}.");
}
