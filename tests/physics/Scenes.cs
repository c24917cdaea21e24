namespace Kelvane.Physics.Tests;

/// <summary>
/// Tests that write a static setting join this collection, which runs alone, and restore the setting.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideSettings
{
    public const string Name = "Process-wide settings";
}

/// <summary>Spaces, meshes and comparisons that many tests share.</summary>
internal static class Scenes
{
    /// <summary>The game's step of 0.1 s.</summary>
    public static readonly Fix64 GameStep = Fix64.FromRaw(429496736);

    /// <summary>The game's gravity of −24.525.</summary>
    public static readonly FixVector3 GameGravity = new(0, Fix64.FromRaw(-105334079488), 0);

    /// <summary>
    /// A cube's twelve triangles over <see cref="CubeVertices"/>, with (B − A) × (C − A) inward, as for a solid.
    /// </summary>
    public static int[] CubeIndices =>
        [0, 3, 1, 0, 2, 3, 4, 7, 6, 4, 5, 7, 0, 5, 4, 0, 1, 5, 2, 7, 3, 2, 6, 7, 0, 6, 2, 0, 4, 6, 1, 7, 5, 1, 3, 7];

    public static Fix64 F(double value) => (Fix64)(decimal)value;

    public static FixVector3 V(double x, double y, double z) => new(F(x), F(y), F(z));

    public static FixQuaternion Turn(FixVector3 axis, double degrees) =>
        FixQuaternion.CreateFromAxisAngle(FixVector3.Normalize(axis), F(degrees * Math.PI / 180));

    /// <summary>A space with the game's step and no gravity.</summary>
    public static Space Weightless(params ISpaceObject[] objects)
    {
        var space = new Space();
        space.TimeStepSettings.TimeStepDuration = GameStep;
        foreach (var item in objects)
            space.Add(item);
        return space;
    }

    /// <summary>A space with the game's step and gravity.</summary>
    public static Space WithGravity(params ISpaceObject[] objects)
    {
        var space = Weightless(objects);
        space.ForceUpdater.Gravity = GameGravity;
        return space;
    }

    /// <summary>The same, with <see cref="Ground"/> added first.</summary>
    public static Space WithGround(params ISpaceObject[] objects) => WithGravity([Ground(), .. objects]);

    /// <summary>A kinematic box of height 1 whose top is at y = 0.</summary>
    public static Box Ground(int width = 100) => new(V(0, -0.5, 0), width, 1, width);

    /// <summary>The corners of a box about the origin.</summary>
    public static FixVector3[] CubeVertices(double width, double height, double length) =>
        [
            .. Enumerable
                .Range(0, 8)
                .Select(i => V(width * ((i >> 2) - 0.5), height * ((i >> 1 & 1) - 0.5), length * ((i & 1) - 0.5))),
        ];

    public static FixVector3[] CubeVertices(double side) => CubeVertices(side, side, side);

    /// <summary>A square of two triangles at y = 0 about the origin, with (B − A) × (C − A) upward.</summary>
    public static (FixVector3[] Vertices, int[] Indices) Quad(double width)
    {
        double h = width / 2;
        return ([V(-h, 0, -h), V(-h, 0, h), V(h, 0, h), V(h, 0, -h)], [0, 1, 2, 0, 2, 3]);
    }

    public static void Step(this Space space, int count = 1)
    {
        for (int i = 0; i < count; i++)
            space.Update();
    }

    /// <summary>64-bit FNV-1a over the raw poses and velocities of the space's entities.</summary>
    public static ulong StateHash(this Space space)
    {
        ulong hash = 14695981039346656037;
        foreach (var entity in space.Entities)
        {
            var (p, q, v, w) = (entity.Position, entity.Rotation, entity.LinearVelocity, entity.AngularVelocity);
            foreach (var value in (Fix64[])[p.x, p.y, p.z, q.x, q.y, q.z, q.w, v.x, v.y, v.z, w.x, w.y, w.z])
            {
                for (int shift = 0; shift < 64; shift += 8)
                    hash = (hash ^ (byte)(value.RawValue >> shift)) * 1099511628211;
            }
        }
        return hash;
    }

    public static void AssertNear(double expected, Fix64 actual, double tolerance = 1e-6) =>
        Assert.Equal(expected, (double)actual, tolerance);

    public static void AssertNear(FixVector3 expected, FixVector3 actual, double tolerance = 1e-6)
    {
        var error = FixVector3.Abs(expected - actual);
        Assert.True(
            (double)MathHelper.Max(error.x, MathHelper.Max(error.y, error.z)) <= tolerance,
            $"Expected {expected} within {tolerance}, but got {actual}."
        );
    }
}
