using System.Numerics;
using Kelvane.Containers.Collections;
using Kelvane.Containers.Pools;
using Kelvane.Mathematics.Algebra;

namespace Kelvane.Mathematics.Geometry;

/// <summary>Builds the convex hull of a point set, and thins point sets.</summary>
/// <remarks>
/// A hull is a list of index triples (A, B, C) whose outward normal is (C − A) × (B − A). The same points in the same
/// order always give the same triples in the same order. A set without volume throws <see cref="ArgumentException"/>.
/// </remarks>
public static partial class ConvexHullHelper
{
    /// <summary>Below this extent, the product of three raw coordinate differences fits in 128 bits.</summary>
    private const ulong Int128ExtentLimit = 512 * Fix64.ONE;

    private static readonly LockingResourcePool<Containers.Lookups.HashSet<BlockedCell>> BlockedCellSets = new();

    /// <summary>Finds the hull's triangles. The output list is also the working hull, so it must start empty.</summary>
    public static void GetConvexHull(RawList<FixVector3> points, RawList<int> outputTriangleIndices)
    {
        if (points.Count == 0)
            throw new ArgumentException("Point set must have volume.");

        var bounds = BoundingBox.CreateFromPoints(points);
        var extent = bounds.Max - bounds.Min;
        if ((ulong)(extent.x.RawValue | extent.y.RawValue | extent.z.RawValue) < Int128ExtentLimit)
            new Builder<Int128>(points, outputTriangleIndices).Build();
        else
            new Builder<BigInteger>(points, outputTriangleIndices).Build();
    }

    /// <summary>Appends the hull's triangles to a list.</summary>
    public static void GetConvexHull(IList<FixVector3> points, IList<int> outputTriangleIndices) =>
        GetConvexHullOfCopy(points, outputTriangleIndices, outputSurfacePoints: null);

    /// <summary>Finds the hull's triangles, into an empty list, and appends its vertices to another.</summary>
    public static void GetConvexHull(
        RawList<FixVector3> points,
        RawList<int> outputTriangleIndices,
        IList<FixVector3> outputSurfacePoints
    )
    {
        GetConvexHull(points, outputTriangleIndices);
        AppendSurfacePoints(points, outputTriangleIndices, outputSurfacePoints);
    }

    /// <summary>Appends the hull's triangles and its vertices to two lists.</summary>
    public static void GetConvexHull(
        IList<FixVector3> points,
        IList<int> outputTriangleIndices,
        IList<FixVector3> outputSurfacePoints
    ) => GetConvexHullOfCopy(points, outputTriangleIndices, outputSurfacePoints);

    /// <summary>Appends the hull's vertices to a list.</summary>
    public static void GetConvexHull(RawList<FixVector3> points, IList<FixVector3> outputSurfacePoints)
    {
        var triangles = CommonResources.GetIntList();
        GetConvexHull(points, triangles, outputSurfacePoints);
        CommonResources.GiveBack(triangles);
    }

    /// <summary>Appends the hull's vertices to a list.</summary>
    public static void GetConvexHull(IList<FixVector3> points, IList<FixVector3> outputSurfacePoints) =>
        GetConvexHullOfCopy(points, outputTriangleIndices: null, outputSurfacePoints);

    /// <summary>Keeps only the last point in each cell of a grid. The order of the survivors changes.</summary>
    public static void RemoveRedundantPoints(RawList<FixVector3> points, Fix64 cellSize)
    {
        var blocked = BlockedCellSets.Take();
        for (var i = points.Count - 1; i >= 0; i--)
        {
            var point = points.Elements[i];
            var cell = new BlockedCell((int)(point.x / cellSize), (int)(point.y / cellSize), (int)(point.z / cellSize));
            if (!blocked.Add(cell))
                points.FastRemoveAt(i);
        }
        blocked.Clear();
        BlockedCellSets.GiveBack(blocked);
    }

    /// <inheritdoc cref="RemoveRedundantPoints(RawList{FixVector3}, Fix64)"/>
    public static void RemoveRedundantPoints(IList<FixVector3> points, Fix64 cellSize)
    {
        var copy = CommonResources.GetVectorList();
        copy.AddRange(points);
        RemoveRedundantPoints(copy, cellSize);
        points.Clear();
        Append(copy, points);
        CommonResources.GiveBack(copy);
    }

    /// <summary>Keeps only the last point in each cell of a grid of size 0.001.</summary>
    public static void RemoveRedundantPoints(RawList<FixVector3> points) => RemoveRedundantPoints(points, F64.C0p001);

    /// <summary>Keeps only the last point in each cell of a grid of size 0.001.</summary>
    public static void RemoveRedundantPoints(IList<FixVector3> points) => RemoveRedundantPoints(points, F64.C0p001);

    private static void GetConvexHullOfCopy(
        IList<FixVector3> points,
        IList<int>? outputTriangleIndices,
        IList<FixVector3>? outputSurfacePoints
    )
    {
        var copy = CommonResources.GetVectorList();
        var triangles = CommonResources.GetIntList();
        copy.AddRange(points);
        GetConvexHull(copy, triangles);
        if (outputTriangleIndices is not null)
            Append(triangles, outputTriangleIndices);
        if (outputSurfacePoints is not null)
            AppendSurfacePoints(copy, triangles, outputSurfacePoints);
        CommonResources.GiveBack(copy);
        CommonResources.GiveBack(triangles);
    }

    /// <summary>Appends each vertex once, in the order met when walking the triangles backward.</summary>
    private static void AppendSurfacePoints(
        RawList<FixVector3> points,
        RawList<int> triangles,
        IList<FixVector3> output
    )
    {
        var seen = CommonResources.GetIntSet();
        for (var i = triangles.Count - 1; i >= 0; i--)
        {
            if (seen.Add(triangles.Elements[i]))
                output.Add(points.Elements[triangles.Elements[i]]);
        }
        CommonResources.GiveBack(seen);
    }

    private static void Append<T>(RawList<T> source, IList<T> destination)
    {
        for (var i = 0; i < source.Count; i++)
            destination.Add(source.Elements[i]);
    }

    /// <summary>A cell of the grid by which points are thinned.</summary>
    public struct BlockedCell(int x, int y, int z) : IEquatable<BlockedCell>
    {
        public int X = x;
        public int Y = y;
        public int Z = z;

        public override readonly bool Equals(object? obj) => obj is BlockedCell other && Equals(other);

        public override readonly int GetHashCode() => X * 961748927 + Y * 961748941 + Z * 982451653;

        public readonly bool Equals(BlockedCell other) => X == other.X && Y == other.Y && Z == other.Z;
    }
}
