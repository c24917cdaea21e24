using Kelvane.Collision2D.PathFinding.Geometry;
using Kelvane.Collision2D.PathFinding.Search;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>The ground distance between the closest edge midpoints of two triangles.</summary>
/// <remarks>
/// A crossing costs one whatever its length, so this steers a search but does not make routes shortest.
/// </remarks>
public class TriangleHeuristic : Heuristic<Triangle>
{
    public LFloat Estimate(Triangle node, Triangle endNode)
    {
        var closest = LFloat.MaxValue;
        foreach (var from in node.EdgeMidpoints)
        {
            foreach (var to in endNode.EdgeMidpoints)
                closest = LMath.Min(closest, from.dst2(to));
        }
        return LMath.Sqrt(closest);
    }
}
