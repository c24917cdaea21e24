/*
 * Checks how bodies derive mass properties and placement from their shapes, and that a body in a
 * running space can change its shape. Expected inertias are written out as formulas with a factor
 * of 2.5 on the usual solid ones. The last test steps a space between changes, so that contacts
 * with the floor exist when a collidable is replaced.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class BodyTests
{
    [Fact]
    public void A_body_takes_its_inertia_from_its_shape_and_follows_changes_to_it()
    {
        Assert.False(new Box(V(1, 2, 3), 2, 4, 6).IsDynamic);
        var box = new Box(V(1, 2, 3), 2, 4, 6, 12);
        // The 30 is the mass of 12 times 2.5, and 40 is width² + length², 4 + 36. A width of 8
        // makes that 64 + 36 = 100.
        AssertNear(30 * 40.0 / 12, box.LocalInertiaTensor.M22);
        box.Width = 8;
        AssertNear(30 * 100.0 / 12, box.LocalInertiaTensor.M22);
    }

    [Fact]
    public void Bodies_built_from_world_points_lie_where_the_points_were()
    {
        var hull = new ConvexHull([.. CubeVertices(1).Select(v => v + V(5, 5, 5))], 1);
        AssertNear(V(5, 5, 5), hull.Position);
        Assert.All(hull.Vertices, v => AssertNear(V(0.5, 0.5, 0.5), FixVector3.Abs(v)));

        var capsule = new Capsule(V(1, 0, 0), V(3, 0, 0), F(0.5));
        Assert.Equal((2, V(2, 0, 0)), (capsule.Length, capsule.Position));
        AssertNear(V(1, 0, 0), capsule.OrientationMatrix.Up);
        // Equal ends give no axis to turn to, so the capsule must stay unrotated.
        Assert.Equal(FixQuaternion.Identity, new Capsule(V(1, 1, 1), V(1, 1, 1), 1).Rotation);

        var triangle = new Triangle(V(3, 0, 0), V(6, 0, 0), V(3, 3, 0));
        AssertNear(V(6, 0, 0), triangle.VertexB);
        triangle.Rotation = Turn(V(1, 2, 3), 50);
        // Set in world space after the turn, so the setter has to undo the rotation for the value
        // to read back.
        triangle.VertexC = V(7, 8, 9);
        AssertNear(V(7, 8, 9), triangle.VertexC, 1e-5);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    [InlineData("terrain")]
    public void A_resting_body_can_take_other_shapes(string floor)
    {
        var body = new MorphableEntity(new BoxShape(1, 1, 1), 3) { Position = V(0.2, 0.5, 0.3) };
        ISpaceObject ground = floor switch
        {
            "box" => Ground(),
            "mesh" => new StaticMesh(Quad(20).Vertices, Quad(20).Indices),
            _ => new Terrain(new Fix64[9, 9], new AffineTransform(V(-4, 0, -4))),
        };
        var space = WithGravity(ground, body);
        // Each shape reaches 0.4 below its centre, so the body has to settle from 0.5 to 0.4 and
        // stay there. The sphere comes last because its inertia is checked at the end.
        EntityShape[] shapes =
        [
            new CompoundShape([new(new BoxShape(1, F(0.8), 1))]),
            new MobileMeshShape(CubeVertices(0.8), CubeIndices, AffineTransform.Identity, MobileMeshSolidity.Solid),
            new SphereShape(F(0.4)),
        ];
        space.Step(5);
        foreach (var shape in shapes)
        {
            var old = body.CollisionInformation;
            body.CollisionInformation = shape.GetCollidableInstance();
            space.Step(15);
            Assert.Null(old.Entity);
            Assert.Empty(old.Pairs);
            AssertNear(0.4, body.Position.y, 0.06);
        }
        Assert.Equal((3, space), (body.Mass, body.Space));
        // The sphere's 0.4 * m * r², with r² = 0.16, times 2.5.
        AssertNear(3 * 2.5 * 0.4 * 0.16, body.LocalInertiaTensor.M11);
    }
}
