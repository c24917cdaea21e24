using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Collision;

/// <summary>One shape of each convex kind, about a unit in size, and seeded poses to try them in.</summary>
internal static class SampleShapes
{
    public static readonly string[] Kinds =
    [
        "box",
        "sphere",
        "capsule",
        "cylinder",
        "cone",
        "triangle",
        "hull",
        "sum",
        "wrapped",
        "transformable",
    ];

    /// <summary>A cube with (B − A) × (C − A) outward.</summary>
    public static int[] OutwardCubeIndices => [.. CubeIndices.Reverse()];

    public static ConvexShape Make(string kind) =>
        kind switch
        {
            "box" => new BoxShape(1, F(1.4), F(0.8)),
            "sphere" => new SphereShape(F(0.6)),
            "capsule" => new CapsuleShape(1, F(0.4)),
            "cylinder" => new CylinderShape(F(1.2), F(0.5)),
            "cone" => new ConeShape(F(1.5), F(0.7)),
            "triangle" => new TriangleShape(V(-1, 0, -1), V(1, 0, -1), V(0, 0, 1)),
            "hull" => new ConvexHullShape([.. CubeVertices(1), V(0, 1, 0), V(0.9, 0, 0.1)]),
            "sum" => new MinkowskiSumShape(new(Make("box")), new(Turn(V(1, 0, 0), 60), new ConeShape(F(0.5), F(0.3)))),
            "wrapped" => new WrappedShape([new(V(-0.5, 0, 0), Make("sphere")), new(V(0.5, 0.2, 0), Make("box"))]),
            _ => new TransformableShape(Make("cylinder"), new Matrix3x3(2, 0, 0, F(0.3), 1, 0, 0, 0, F(0.7))),
        };

    public static FixVector3 Point(this Random random, double extent)
    {
        return V(Next(), Next(), Next());
        double Next() => (random.NextDouble() * 2 - 1) * extent;
    }

    public static FixVector3 Direction(this Random random) => FixVector3.Normalize(random.Point(1));

    public static RigidTransform Pose(this Random random, double extent = 5) =>
        new(random.Point(extent), FixQuaternion.Normalize(Turn(random.Direction(), random.Next(360))));

    /// <summary>The height of the plane that touches the shape from the side of a unit direction.</summary>
    public static double Reach(this ConvexShape shape, RigidTransform pose, FixVector3 direction)
    {
        shape.GetExtremePoint(direction, ref pose, out var point);
        return (double)FixVector3.Dot(point, direction);
    }

    /// <summary>
    /// Asserts that a point lies behind many touching planes, and on the one of the given outward normal.
    /// </summary>
    public static void AssertOnSurface(
        ConvexShape shape,
        RigidTransform pose,
        FixVector3 point,
        FixVector3 normal,
        double tolerance
    )
    {
        normal = Unit(normal);
        AssertNear(shape.Reach(pose, normal), FixVector3.Dot(point, normal), tolerance);
        foreach (var direction in InertiaHelper.SampleDirections)
            Assert.True((double)FixVector3.Dot(point, direction) <= shape.Reach(pose, direction) + tolerance);
    }

    /// <summary>Normalises in floating point, which also suits very short vectors.</summary>
    public static FixVector3 Unit(FixVector3 v)
    {
        var (x, y, z) = ((double)v.x, (double)v.y, (double)v.z);
        double length = Math.Sqrt(x * x + y * y + z * z);
        return V(x / length, y / length, z / length);
    }
}
