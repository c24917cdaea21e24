using Kelvane.Collision2D.PathFinding.Search;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>A portal from one triangle to its neighbour, or a boundary edge, which leads to none.</summary>
/// <remarks>From the right vertex to the left one is the winding order of the triangle that is left.</remarks>
public class TriangleEdge(Triangle? fromNode, Triangle? toNode, LVector3 rightVertex, LVector3 leftVertex)
    : Connection<Triangle>
{
    public readonly LVector3 rightVertex = rightVertex;
    public readonly LVector3 leftVertex = leftVertex;
    public readonly Triangle? fromNode = fromNode;
    public readonly Triangle? toNode = toNode;

    public TriangleEdge(LVector3 rightVertex, LVector3 leftVertex)
        : this(null, null, rightVertex, leftVertex) { }

    /// <summary>Always one: a route's cost is the number of triangles it crosses.</summary>
    public LFloat GetCost() => LFloat.one;

    public Triangle GetFromNode() => fromNode!;

    /// <summary>Null for a boundary edge, which a search never meets.</summary>
    public Triangle GetToNode() => toNode!;

    public override string ToString() =>
        $"Edge{{fromNode={fromNode?.index.ToString() ?? "null"}, rightVertex={rightVertex}, leftVertex={leftVertex}}}";

    internal bool HasVertex(LVector3 point) => rightVertex == point || leftVertex == point;
}
