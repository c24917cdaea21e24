namespace Kelvane.Physics.Collision.Shapes;

/// <summary>
/// Volume, centre and inertia of closed triangle meshes, and the directions that sample a convex shape.
/// </summary>
public static class InertiaHelper
{
    /// <summary>Entities scale their shapes' inertia by this, which steadies stacks and joints.</summary>
    public static Fix64 InertiaTensorScale = (Fix64)2.5m;

    /// <summary>
    /// A sampling resolution offered to game code. The shapes here use <see cref="SampleDirections"/>.
    /// </summary>
    public static int NumberOfSamplesPerDimension = 10;

    /// <summary>42 unit vectors spread over the sphere.</summary>
    public static FixVector3[] SampleDirections;

    /// <summary>The 80 triangles that join <see cref="SampleDirections"/>.</summary>
    public static int[] SampleTriangleIndices;

    static InertiaHelper() => GenerateSphere(1, out SampleDirections, out SampleTriangleIndices);

    // csharpier-ignore
    private static ReadOnlySpan<int> IcosahedronFaces =>
    [
        8, 10, 6,   2, 3, 10,   8, 6, 1,    9, 11, 5,   6, 10, 3,
        9, 5, 0,    2, 5, 11,   8, 4, 10,   8, 0, 4,    2, 10, 4,
        2, 11, 3,   8, 1, 0,    9, 0, 1,    5, 2, 4,    5, 4, 0,
        9, 1, 7,    6, 7, 1,    9, 7, 11,   11, 7, 3,   6, 3, 7,
    ];

    public static int GetExpectedVertexCount(int subdivisionCount) => (5 << (2 * subdivisionCount + 1)) + 2;

    /// <summary>A unit sphere made by splitting each face of an icosahedron into four, a number of times.</summary>
    public static void GenerateSphere(int subdivisionCount, out FixVector3[] vertices, out int[] triangles)
    {
        var points = new FixVector3[GetExpectedVertexCount(subdivisionCount)];
        var length = Fix64.Sqrt(F64.C1 + F64.GoldenRatio * F64.GoldenRatio);
        Fix64 s = F64.C1 / length,
            u = F64.GoldenRatio / length,
            o = F64.C0;
        // csharpier-ignore
        ReadOnlySpan<FixVector3> corners =
        [
            new(o, s, u), new(o, -s, u), new(o, s, -u), new(o, -s, -u),
            new(s, u, o), new(-s, u, o), new(s, -u, o), new(-s, -u, o),
            new(u, o, s), new(-u, o, s), new(u, o, -s), new(-u, o, -s),
        ];
        corners.CopyTo(points);
        int pointCount = corners.Length;

        var midpoints = new Dictionary<(int, int), int>();
        triangles = IcosahedronFaces.ToArray();
        for (int pass = 0; pass < subdivisionCount; pass++)
        {
            var finer = new int[triangles.Length * 4];
            for (int i = 0; i < triangles.Length; i += 3)
            {
                var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
                var (ab, bc, ac) = (Midpoint(a, b), Midpoint(b, c), Midpoint(a, c));
                ReadOnlySpan<int> faces = [a, ab, ac, ab, b, bc, ab, bc, ac, ac, bc, c];
                faces.CopyTo(finer.AsSpan(i * 4));
            }
            triangles = finer;
            midpoints.Clear();
        }
        vertices = points;

        int Midpoint(int a, int b)
        {
            var edge = (Math.Min(a, b), Math.Max(a, b));
            if (!midpoints.TryGetValue(edge, out int index))
            {
                midpoints[edge] = index = pointCount;
                Add(points, FixVector3.Normalize(points[a] + points[b]), ref pointCount);
            }
            return index;
        }
    }

    /// <summary>
    /// The centre, volume and unit-mass inertia about that centre of a closed mesh whose (C − A) × (B − A) points
    /// outward. All are zero when it encloses nothing.
    /// </summary>
    public static void ComputeShapeDistribution(
        IList<FixVector3> vertices,
        IList<int> triangleIndices,
        out FixVector3 center,
        out Fix64 volume,
        out Matrix3x3 volumeDistribution
    )
    {
        var integrals = new VolumeIntegrals(vertices, triangleIndices);
        if (integrals.IsEmpty)
        {
            (center, volume, volumeDistribution) = (default, default, default);
            return;
        }
        center = integrals.Center;
        volume = integrals.Volume;
        volumeDistribution = MovedToCenter(integrals.Distribution, F64.C1, center);
    }

    /// <summary>The volume of a closed mesh and its unit-mass inertia about the origin.</summary>
    public static void ComputeShapeDistribution(
        IList<FixVector3> vertices,
        IList<int> triangleIndices,
        out Fix64 volume,
        out Matrix3x3 volumeDistribution
    )
    {
        var integrals = new VolumeIntegrals(vertices, triangleIndices);
        volume = integrals.Volume;
        volumeDistribution = integrals.Distribution;
    }

    /// <summary>The distance from a point inside a convex mesh to the nearest plane of its faces.</summary>
    public static Fix64 ComputeMinimumRadius(
        IList<FixVector3> vertices,
        IList<int> triangleIndices,
        ref FixVector3 center
    )
    {
        var depth = DepthInside(vertices, triangleIndices, center);
        if (depth < F64.C0)
        {
            throw new ArgumentException(
                "Invalid distance. Ensure the mesh is convex, has consistent winding, and contains the passed-in center."
            );
        }
        return depth;
    }

    /// <summary>The inertia tensor of a point mass about a centre.</summary>
    public static void GetPointContribution(
        Fix64 pointWeight,
        ref FixVector3 center,
        FixVector3 point,
        out Matrix3x3 contribution
    )
    {
        TensorSum sum = default;
        sum.AddPoint(point - center, pointWeight);
        contribution = sum.Mean(F64.C1);
    }

    /// <summary>Stores an item at <paramref name="count"/> and moves that on.</summary>
    public static void Add<T>(T[] array, T item, ref int count) => array[count++] = item;

    /// <summary>How far a point lies behind the nearest face plane of a convex mesh; negative outside it.</summary>
    internal static Fix64 DepthInside(IList<FixVector3> vertices, IList<int> triangleIndices, FixVector3 point)
    {
        var minimum = Fix64.MaxValue;
        for (int i = 0; i < triangleIndices.Count; i += 3)
        {
            var a = vertices[triangleIndices[i]];
            var normal = SafeCross.Direction(
                vertices[triangleIndices[i + 2]] - a,
                vertices[triangleIndices[i + 1]] - a
            );
            if (normal.LengthSquared() > F64.C1em10)
                minimum = MathHelper.Min(minimum, FixVector3.Dot(FixVector3.Normalize(normal), a - point));
        }
        return minimum;
    }

    /// <summary>The parallel-axis rule: a tensor about the origin becomes one about the centre of its weight.</summary>
    internal static Matrix3x3 MovedToCenter(Matrix3x3 aboutOrigin, Fix64 weight, FixVector3 center)
    {
        FixVector3 origin = default;
        GetPointContribution(weight, ref origin, center, out var offset);
        Matrix3x3.Subtract(ref aboutOrigin, ref offset, out var aboutCenter);
        return aboutCenter;
    }
}
