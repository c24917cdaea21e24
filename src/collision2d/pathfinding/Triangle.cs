using Kelvane.Collision2D.PathFinding.Search;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>A walkable triangle and a node of the graph. Triangles with the same index are equal.</summary>
public class Triangle(LVector3 a, LVector3 b, LVector3 c, int index, params int[] vectorIndex)
{
    public readonly int index = index;
    public readonly LVector3 a = a;
    public readonly LVector3 b = b;
    public readonly LVector3 c = c;

    /// <summary>The mean height.</summary>
    public readonly LFloat y = (a.y + b.y + c.y) / 3;
    public readonly LVector3 center = (a + b + c) * (LFloat.one / 3);

    /// <summary>The edges shared with neighbours, in the order the graph found them.</summary>
    public readonly List<Connection<Triangle>> connections = [];

    /// <summary>The three vertex indices; empty in a mesh built with a scale of 1.</summary>
    public readonly int[] vectorIndex = vectorIndex;

    internal readonly LVector3[] EdgeMidpoints = [(a + b) * LFloat.half, (b + c) * LFloat.half, (c + a) * LFloat.half];

    /// <summary>Positive when p lies left of the directed line, seen from above with x right and z up.</summary>
    public static LFloat cross2D(LVector3 from, LVector3 to, LVector3 p) =>
        (to.x - from.x) * (p.z - from.z) - (to.z - from.z) * (p.x - from.x);

    public static bool pointInLineLeft(LVector3 from, LVector3 to, LVector3 p) => cross2D(from, to, p) > 0;

    public int getIndex() => index;

    public List<Connection<Triangle>> getConnections() => connections;

    /// <summary>Ignores heights. A point on an edge is inside a clockwise triangle only.</summary>
    public bool IsInnerPoint(LVector3 point)
    {
        var left = pointInLineLeft(a, b, point);
        return left == pointInLineLeft(b, c, point) && left == pointInLineLeft(c, a, point) && cross2D(a, b, c) != 0;
    }

    public override bool Equals(object? obj) =>
        obj is Triangle other && other.index == index && other.GetType() == GetType();

    public override int GetHashCode() => index + 31;

    public override string ToString() => $"Triangle [index={index}, a={a}, b={b}, c={c}, center={center}]";
}
