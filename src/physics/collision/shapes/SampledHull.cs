namespace Kelvane.Physics.Collision.Shapes;

/// <summary>
/// A convex shape triangulated through its support points along the sample directions, in pooled lists.
/// </summary>
internal readonly struct SampledHull : IDisposable
{
    public readonly RawList<FixVector3> Points = CommonResources.GetVectorList();
    public readonly RawList<int> Triangles = CommonResources.GetIntList();

    public SampledHull(ConvexShape shape, bool withMargin)
    {
        var directions = InertiaHelper.SampleDirections;
        for (int i = 0; i < directions.Length; i++)
        {
            var direction = directions[i];
            shape.GetLocalExtremePointWithoutMargin(ref direction, out var point);
            Points.Add(withMargin ? point + MinkowskiToolbox.MarginAlong(direction, shape.collisionMargin) : point);
        }
        ConvexHullHelper.GetConvexHull(Points, Triangles);
    }

    /// <summary>The volume and inertia of a shape made of members, margin included; nothing when it has none.</summary>
    public static EntityShapeVolumeDescription Measure(ConvexShape shape, int memberCount, out FixVector3 center)
    {
        center = default;
        if (memberCount == 0)
            return default;
        using var hull = new SampledHull(shape, withMargin: true);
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
