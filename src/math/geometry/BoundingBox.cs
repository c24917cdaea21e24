/*
 * Stores a box as two opposite corners, answers overlap and containment queries, and builds boxes
 * from points, a sphere or two other boxes. Box-to-box queries share one overlap test, which
 * compares corners axis by axis; the containment query then compares corners again to tell
 * enclosure from partial overlap. The sphere query measures from the nearest point of the box
 * instead. The convex hull code builds a box around its points to choose its integer width.
 */
using System.Runtime.CompilerServices;
using Kelvane.Mathematics.Algebra;

namespace Kelvane.Mathematics.Geometry;

/// <summary>An axis-aligned box. Queries assume Min ≤ Max, and volumes that only touch intersect.</summary>
public struct BoundingBox(FixVector3 min, FixVector3 max)
{
    public FixVector3 Min = min;
    public FixVector3 Max = max;

    /// <summary>The four corners of the +Z face, then those of the −Z face, each clockwise from (−X, +Y).</summary>
    public readonly FixVector3[] GetCorners() =>
        [
            new(Min.x, Max.y, Max.z),
            Max,
            new(Max.x, Min.y, Max.z),
            new(Min.x, Min.y, Max.z),
            new(Min.x, Max.y, Min.z),
            new(Max.x, Max.y, Min.z),
            new(Max.x, Min.y, Min.z),
            Min,
        ];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Intersects(BoundingBox boundingBox) => Overlaps(boundingBox);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void Intersects(ref BoundingBox boundingBox, out bool intersects) =>
        intersects = Overlaps(boundingBox);

    public readonly void Intersects(ref BoundingSphere boundingSphere, out bool intersects)
    {
        var center = boundingSphere.Center;
        var nearest = new FixVector3(
            Clamp(center.x, Min.x, Max.x),
            Clamp(center.y, Min.y, Max.y),
            Clamp(center.z, Min.z, Max.z)
        );
        // Comparing squares avoids a root. For a box from 0 to 1 on each axis and a centre at (3,
        // 0.5, 0.5), the nearest point is (1, 0.5, 0.5), so a radius of 2 just touches: 4 <= 4.
        intersects = FixVector3.DistanceSquared(nearest, center) <= boundingSphere.Radius * boundingSphere.Radius;

        // The maximum is tested first, which shows when a box is inside out.
        static Fix64 Clamp(Fix64 value, Fix64 min, Fix64 max) => value > max ? max : MathHelper.Max(value, min);
    }

    public readonly ContainmentType Contains(ref BoundingBox boundingBox)
    {
        if (!Overlaps(boundingBox))
            return ContainmentType.Disjoint;
        // Shared faces still count as contained: on one axis, 0 to 4 contains 1 to 4 but only
        // intersects 3 to 5.
        return IsAtMost(Min, boundingBox.Min) && IsAtMost(boundingBox.Max, Max)
            ? ContainmentType.Contains
            : ContainmentType.Intersects;
    }

    /// <summary>The smallest box around one or more points.</summary>
    public static BoundingBox CreateFromPoints(IList<FixVector3> points)
    {
        if (points.Count == 0)
            throw new Exception("Cannot construct a bounding box from an empty list.");

        // Starting from a real point keeps the box tight; starting from zero would pull in the
        // origin.
        var box = new BoundingBox(points[0], points[0]);
        for (var i = 1; i < points.Count; i++)
        {
            var point = points[i];
            box = new(FixVector3.Min(box.Min, point), FixVector3.Max(box.Max, point));
        }
        return box;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void CreateMerged(ref BoundingBox a, ref BoundingBox b, out BoundingBox merged)
    {
        // Each line reads only the corner it writes, so the result may share a variable with
        // either input.
        merged.Min = FixVector3.Min(a.Min, b.Min);
        merged.Max = FixVector3.Max(a.Max, b.Max);
    }

    public static void CreateFromSphere(ref BoundingSphere boundingSphere, out BoundingBox boundingBox)
    {
        var extent = new FixVector3(boundingSphere.Radius, boundingSphere.Radius, boundingSphere.Radius);
        boundingBox = new(boundingSphere.Center - extent, boundingSphere.Center + extent);
    }

    /// <summary>
    /// One separated axis is enough to fail: 0 to 2 meets 2 to 5, but not 3 to 5.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly bool Overlaps(in BoundingBox other) => IsAtMost(other.Min, Max) && IsAtMost(Min, other.Max);

    /// <summary>
    /// This is a partial order: (1, 5, 0) and (2, 3, 0) fail it both ways, so a false result does
    /// not imply the reverse.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsAtMost(in FixVector3 a, in FixVector3 b) => a.x <= b.x && a.y <= b.y && a.z <= b.z;
}

/// <summary>How one volume lies relative to another.</summary>
public enum ContainmentType
{
    Disjoint,
    Contains,
    Intersects,
}
