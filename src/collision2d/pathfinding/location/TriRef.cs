using System.Globalization;
using Kelvane.Collision2D.Shapes;

namespace Kelvane.Collision2D.PathFinding.Location;

/// <summary>A mesh triangle, or a piece cut from one, on the ground plane.</summary>
public class TriRef(LVector2 a, LVector2 b, LVector2 c, int idx)
{
    private static readonly LVector2 RoundingMargin = LVector2.one / 1000;

    /// <summary>The index of the mesh triangle; a piece has that of its whole.</summary>
    public readonly int index = idx;
    public readonly bool isSplit;
    public readonly LVector2 a = a;
    public readonly LVector2 b = b;
    public readonly LVector2 c = c;
    public readonly SplitPlane[] borders = [new(a, b), new(b, c), new(c, a)];

    public TriRef(Triangle tri)
        : this(tri.a.ToLVector2XZ(), tri.b.ToLVector2XZ(), tri.c.ToLVector2XZ(), tri.index) { }

    /// <summary>Makes a piece of <paramref name="tri"/>.</summary>
    public TriRef(LVector2 a, LVector2 b, LVector2 c, TriRef tri)
        : this(a, b, c, tri.index) => isSplit = true;

    /// <summary>Makes a piece of <paramref name="tri"/> from the first three points.</summary>
    public TriRef(List<LVector2> vertexs, TriRef tri)
        : this(vertexs[0], vertexs[1], vertexs[2], tri) { }

    public LVector2 this[int corner] =>
        corner switch
        {
            0 => a,
            1 => b,
            2 => c,
            _ => throw new IndexOutOfRangeException(
                "vector idx invalid" + corner.ToString(CultureInfo.InvariantCulture)
            ),
        };

    /// <summary>
    /// Edges and corners count. A triangle that is counter-clockwise or has no area contains nothing.
    /// </summary>
    /// <remarks>
    /// The sense is judged exactly: the cross products of a thin counter-clockwise triangle all round to zero, as on an
    /// edge.
    /// </remarks>
    public bool Contain(LVector2 pos) =>
        LVector2.Cross(b - a, pos - a) <= 0
        && LVector2.Cross(c - b, pos - b) <= 0
        && LVector2.Cross(a - c, pos - c) <= 0
        && Wide.RawCross(b - a, c - a) < 0
        && IsNear(pos);

    /// <summary>The index of the first of the triangles that contains a point, or −1.</summary>
    internal static int FirstContaining(List<TriRef> tris, LVector2 pos)
    {
        foreach (var tri in tris)
        {
            if (tri.Contain(pos))
                return tri.index;
        }
        return -1;
    }

    /// <summary>The bounds, a little widened, beyond which the triangle contains nothing.</summary>
    /// <remarks>The cross products of a sliver round to zero far beyond its corners.</remarks>
    internal LRect NearBox =>
        new()
        {
            min = LVector2.Min(a, LVector2.Min(b, c)) - RoundingMargin,
            max = LVector2.Max(a, LVector2.Max(b, c)) + RoundingMargin,
        };

    private bool IsNear(LVector2 pos) => NearBox.Contains(pos);
}
