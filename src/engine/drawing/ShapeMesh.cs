using System.Numerics;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// The built-in meshes. All are centred and 1 across; the cylinder and the capsule are 2 high, along y.
/// </summary>
public enum PrimitiveKind
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
}

/// <summary>An unchanging list of triangles, three corners each, counter-clockwise as seen from outside.</summary>
public sealed class ShapeMesh : Asset
{
    private const int Segments = 20;
    private const int QuarterRings = 5;

    private static readonly ShapeMesh[] Primitives =
    [
        NewCube(),
        NewCapsule(0.5f, 0),
        NewCylinder(),
        NewCapsule(0.5f, 1),
    ];

    [Saved]
    private Vector3[] corners = [];

    [Saved]
    private Vector3[] normals = [];

    /// <summary>Makes a flat-shaded mesh from three indices for each triangle.</summary>
    public ShapeMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        if (indices.Count % 3 != 0)
            throw new ArgumentException("A triangle has three indices.", nameof(indices));
        corners = [.. indices.Select(index => vertices[index])];
        normals = new Vector3[corners.Length];
        for (var i = 0; i < corners.Length; i += 3)
        {
            var normal = Vector3.Cross(corners[i + 1] - corners[i], corners[i + 2] - corners[i]);
            normals.AsSpan(i, 3).Fill(normal == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normal));
        }
    }

    private ShapeMesh() { }

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, Count);

    /// <summary>One for each corner.</summary>
    public ReadOnlySpan<Vector3> Normals => normals.AsSpan(0, Count);

    // A saved mesh may come with arrays that do not match.
    private int Count => Math.Min(corners?.Length ?? 0, normals?.Length ?? 0) / 3 * 3;

    public static ShapeMesh Of(PrimitiveKind kind) => Primitives[(int)kind];

    /// <param name="length">The distance between the centres of the end spheres, along y.</param>
    public static ShapeMesh NewCapsule(float radius, float length)
    {
        var profile = new List<(Vector2, Vector2)>();
        foreach (var (firstRing, y) in new[] { (-QuarterRings, -length / 2), (0, length / 2) })
        {
            for (var ring = firstRing; ring <= firstRing + QuarterRings; ring++)
            {
                var (sin, cos) = float.SinCosPi(0.5f * ring / QuarterRings);
                profile.Add((new Vector2(cos * radius, sin * radius + y), new Vector2(cos, sin)));
            }
        }
        return Revolve(profile);
    }

    private static ShapeMesh NewCylinder() =>
        Revolve([
            (new(0, -1), -Vector2.UnitY),
            (new(0.5f, -1), -Vector2.UnitY),
            (new(0.5f, -1), Vector2.UnitX),
            (new(0.5f, 1), Vector2.UnitX),
            (new(0.5f, 1), Vector2.UnitY),
            (new(0, 1), Vector2.UnitY),
        ]);

    private static ShapeMesh NewCube()
    {
        // Bits 0, 1 and 2 of a corner's index are its x, y and z.
        var vertices = Enumerable.Range(0, 8).Select(i => new Vector3(i & 1, i >> 1 & 1, i >> 2) - new Vector3(0.5f));
        int[][] faces =
        [
            [1, 3, 7, 5],
            [0, 4, 6, 2],
            [2, 6, 7, 3],
            [0, 1, 5, 4],
            [4, 5, 7, 6],
            [0, 2, 3, 1],
        ];
        return new ShapeMesh([.. vertices], [.. faces.SelectMany(f => new[] { f[0], f[1], f[2], f[0], f[2], f[3] })]);
    }

    /// <summary>Sweeps a profile of (radius, height) points, listed from the bottom up, about the y axis.</summary>
    private static ShapeMesh Revolve(List<(Vector2 Point, Vector2 Normal)> profile)
    {
        var samples = new List<(int Ring, int Segment)>();
        for (var ring = 0; ring + 1 < profile.Count; ring++)
        {
            if (profile[ring].Point == profile[ring + 1].Point)
                continue;
            for (var s = 0; s < Segments; s++)
                samples.AddRange([
                    (ring, s),
                    (ring, s + 1),
                    (ring + 1, s + 1),
                    (ring, s),
                    (ring + 1, s + 1),
                    (ring + 1, s),
                ]);
        }
        return new ShapeMesh
        {
            corners = [.. samples.Select(sample => Swing(profile[sample.Ring].Point, sample.Segment))],
            normals = [.. samples.Select(sample => Swing(profile[sample.Ring].Normal, sample.Segment))],
        };

        static Vector3 Swing(Vector2 point, int segment)
        {
            var (sin, cos) = float.SinCosPi(2f * segment / Segments);
            return new Vector3(point.X * sin, point.Y, point.X * cos);
        }
    }
}
