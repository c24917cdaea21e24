namespace Kelvane.Physics.Collision.Shapes;

/// <summary>Extents of sets of points.</summary>
internal static class PointCloud
{
    /// <summary>An inverted box, which the first included point replaces.</summary>
    public static BoundingBox EmptyBox => new(-Toolbox.NoVector, Toolbox.NoVector);

    public static void Include(ref BoundingBox box, FixVector3 point)
    {
        box.Min = FixVector3.Min(box.Min, point);
        box.Max = FixVector3.Max(box.Max, point);
    }

    /// <summary>The first lowest and the first highest point along an axis; zero when there are no points.</summary>
    public static void FindExtremes(
        ReadOnlySpan<FixVector3> points,
        FixVector3 axis,
        out FixVector3 low,
        out FixVector3 high
    )
    {
        low = high = default;
        Fix64 min = Fix64.MaxValue,
            max = -Fix64.MaxValue;
        foreach (ref readonly var point in points)
        {
            var height = FixVector3.Dot(point, axis);
            if (height < min)
                (min, low) = (height, point);
            if (height > max)
                (max, high) = (height, point);
        }
    }
}
