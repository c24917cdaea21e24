using System.Runtime.CompilerServices;

namespace Kelvane.Collision2D.PathFinding.Location;

/// <summary>
/// The side of a line. For a triangle, <see cref="OnPlane"/> means that it has a corner on each side.
/// </summary>
public enum ESplitType
{
    Left,
    Right,
    OnPlane,
    EnumCount,
}

/// <summary>A directed line through two points of the ground plane.</summary>
public struct SplitPlane(LVector2 a, LVector2 b)
{
    public LVector2 a = a;
    public LVector2 b = b;

    public readonly LVector2 dir => b - a;

    public static ESplitType ClassifyPointToPlane(SplitPlane plane, LVector2 vertex) =>
        LVector2.Cross(plane.dir, vertex - plane.a)._val switch
        {
            0 => ESplitType.OnPlane,
            < 0 => ESplitType.Right,
            _ => ESplitType.Left,
        };

    /// <summary>Corners on the line take no side; a triangle with only such corners counts as left.</summary>
    public static ESplitType GetSplitResult(SplitPlane plane, TriRef tri) => plane.Classify(tri.a, tri.b, tri.c);

    /// <summary>Where the line through p0 and p1 meets that through p2 and p3; p0 when they are parallel.</summary>
    public static LVector2 GetIntersectPoint(LVector2 p0, LVector2 p1, LVector2 p2, LVector2 p3) =>
        p0 + (p1 - p0) * (LMath.Cross2D(p2 - p0, p3 - p2) / LMath.Cross2D(p1 - p0, p3 - p2));

    /// <summary>The class of a triangle, from raw cross products instead of rescaled ones.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal readonly ESplitType Classify(in LVector2 p, in LVector2 q, in LVector2 r) =>
        new LineSides(this).Classify(p, q, r);
}

/// <summary>
/// The sides of a line's points, from the raw cross products of its direction and the way from its first point: the
/// inner loop of building a tree.
/// </summary>
[method: MethodImpl(MethodImplOptions.AggressiveInlining)]
internal readonly struct LineSides(SplitPlane line)
{
    private readonly long _dx = line.b._x - line.a._x;
    private readonly long _dy = line.b._y - line.a._y;
    private readonly long _onLine = (line.b._x - line.a._x) * line.a._y - (line.b._y - line.a._y) * line.a._x;

    /// <summary>Corners on the line take no side; a triangle with only such corners counts as left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ESplitType Classify(in LVector2 p, in LVector2 q, in LVector2 r)
    {
        var (sideP, sideQ, sideR) = (RawSide(p._x, p._y), RawSide(q._x, q._y), RawSide(r._x, r._y));
        return Classify(Math.Min(sideP, Math.Min(sideQ, sideR)), Math.Max(sideP, Math.Max(sideQ, sideR)));
    }

    /// <summary>
    /// Left or Right when every triangle within the box takes that side, OnPlane when they may differ. Exact while
    /// the cross products of the box's corners do not wrap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ESplitType ClassifyBox(long minX, long minY, long maxX, long maxY)
    {
        // The cross product is linear in the point, so over a box it is least and greatest at two corners.
        var least = RawSide(_dy >= 0 ? maxX : minX, _dx >= 0 ? minY : maxY);
        var greatest = RawSide(_dy >= 0 ? minX : maxX, _dx >= 0 ? maxY : minY);
        if (Classify(least, greatest) == ESplitType.Left)
            return ESplitType.Left;
        return Classify(greatest, greatest) == ESplitType.Right ? ESplitType.Right : ESplitType.OnPlane;
    }

    /// <summary>The class of a triangle whose corners' raw cross products run from least to greatest.</summary>
    /// <remarks>Without branches: Left 0, Right 1, OnPlane 2.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ESplitType Classify(long least, long greatest)
    {
        // A raw product of less than one unit rescales to zero.
        var notLeft = least <= -LFloat.Precision ? 1 : 0;
        var across = greatest >= LFloat.Precision ? 1 : 0;
        return (ESplitType)(notLeft + (notLeft & across));
    }

    // In wrapping arithmetic this equals the product of the direction and the way from the line's first point.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long RawSide(long x, long y) => _dx * y - _dy * x - _onLine;
}
