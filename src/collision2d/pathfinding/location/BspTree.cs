using Kelvane.Collision2D.Shapes;

namespace Kelvane.Collision2D.PathFinding.Location;

/// <summary>A binary space partition that finds the mesh triangle under a point.</summary>
public class BspTree
{
    /// <summary>The greatest depth of any tree built so far. For diagnostics only.</summary>
    public static int maxDepth;

    /// <summary>The first node that reached <see cref="maxDepth"/>.</summary>
    public static int maxDepthNodeId;

    public List<Triangle> allRawTriangle = [];
    public List<TriRef> allTriangle = [];
    public BspNode? root;

    private TriangleGrid? _grid;

    public void Init(List<Triangle> rawTriangles)
    {
        allRawTriangle = rawTriangles;
        allTriangle = rawTriangles.ConvertAll(triangle => new TriRef(triangle));
        root = new BspNode();
        root.Init(allTriangle, 0);
        _grid = new TriangleGrid(allTriangle);
    }

    /// <summary>The index of the triangle under a point, whatever its height, or −1.</summary>
    public int GetTriangle(LVector3 pos)
    {
        var point = pos.ToLVector2XZ();
        var found = root?.GetTriangle(point) ?? -1;
        // The tree can miss points on a splitting line and in the slivers that rounding leaves between pieces. The grid
        // answers for those, and for points beside the mesh, as testing every triangle in order would.
        return found >= 0 ? found : _grid?.FirstContaining(point) ?? -1;
    }
}
