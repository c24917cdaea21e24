using Kelvane.Collision2D.PathFinding.Search;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>A corridor: the portals that lead from a start point's triangle to an end point's.</summary>
public class TriangleGraphPath : DefaultGraphPath<Connection<Triangle>>
{
    public LVector3 start;
    public LVector3 end;
    public Triangle? startTri;

    public Triangle? GetEndTriangle() => nodes.Count == 0 ? startTri : nodes[^1].GetToNode();
}
