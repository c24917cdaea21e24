namespace Kelvane.Collision2D.PathFinding;

/// <summary>A point of a path, with the triangles before and after it and the portals met there.</summary>
public class EdgePoint(LVector3 point, Triangle? toNode)
{
    public Triangle? toNode = toNode;
    public Triangle? fromNode;
    public List<TriangleEdge> connectingEdges = [];
    public LVector3 point = point;

    internal void Meet(TriangleEdge portal)
    {
        if (!connectingEdges.Contains(portal))
            connectingEdges.Add(portal);
    }
}
