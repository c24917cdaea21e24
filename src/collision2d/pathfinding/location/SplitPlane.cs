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

    /// <summary>
    /// The inner loop of building a tree, so it compares raw cross products instead of rescaling them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal readonly ESplitType Classify(in LVector2 p, in LVector2 q, in LVector2 r)
    {
        var (dx, dy) = (b._x - a._x, b._y - a._y);
        var onLine = dx * a._y - dy * a._x;
        var sideP = dx * p._y - dy * p._x - onLine;
        var sideQ = dx * q._y - dy * q._x - onLine;
        var sideR = dx * r._y - dy * r._x - onLine;
        if (Math.Min(sideP, Math.Min(sideQ, sideR)) > -LFloat.Precision)
            return ESplitType.Left;
        return Math.Max(sideP, Math.Max(sideQ, sideR)) < LFloat.Precision ? ESplitType.Right : ESplitType.OnPlane;
    }
}
