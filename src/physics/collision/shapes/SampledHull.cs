namespace Kelvane.Physics.Collision.Shapes;

/// <summary>
/// A convex shape triangulated through its support points along the sample directions, in pooled lists.
/// </summary>
internal readonly struct SampledHull : IDisposable
{
    public readonly RawList<FixVector3> Points = CommonResources.GetVectorList();
    public readonly RawList<int> Triangles = CommonResources.GetIntList();

    public SampledHull(ConvexShape shape, bool withMargin)
        : this(shape, withMargin ? shape.collisionMargin : null, default) { }

    /// <summary>
    /// The support points with a margin of the caller's choice, less a shift; the shift is exact, since sums wrap.
    /// </summary>
    public SampledHull(ConvexShape shape, Fix64? margin, FixVector3 shift)
    {
        var directions = InertiaHelper.SampleDirections;
        for (int i = 0; i < directions.Length; i++)
        {
            var direction = directions[i];
            shape.GetLocalExtremePointWithoutMargin(ref direction, out var point);
            if (margin is { } m)
                point += MinkowskiToolbox.MarginAlong(direction, m);
            Points.Add(point - shift);
        }
        ConvexHullHelper.GetConvexHull(Points, Triangles);
    }

    /// <summary>
    /// The volume and inertia of a shape made of members, with a margin, its support points less a shift; nothing
    /// when it has none. Refused when those points reach farther than the sums carry.
    /// </summary>
    public static EntityShapeVolumeDescription Measure(
        ConvexShape shape,
        int memberCount,
        Fix64 margin,
        FixVector3 shift,
        string parameter,
        out FixVector3 center
    )
    {
        center = default;
        if (memberCount == 0)
            return default;
        using var hull = new SampledHull(shape, margin, shift);
        SizeLimits.Require(
            VolumeIntegrals.Carries(hull.Points, hull.Triangles),
            parameter,
            static () =>
                $"The points of a Minkowski sum or a wrapped shape must lie within {VolumeIntegrals.Reach} of its "
                + "origin on every axis, where the sums of its volume and inertia would leave the range of the numbers."
        );
        EntityShapeVolumeDescription result;
        InertiaHelper.ComputeShapeDistribution(
            hull.Points,
            hull.Triangles,
            out center,
            out result.Volume,
            out result.VolumeDistribution
        );
        return result;
    }

    public static IList<T> RequireMembers<T>(IList<T> entries) =>
        entries.Count > 0
            ? entries
            : throw new ArgumentException("Cannot create a wrapped shape with no contained shapes.");

    public void Dispose()
    {
        CommonResources.GiveBack(Points);
        CommonResources.GiveBack(Triangles);
    }
}
