using Kelvane.Collision2D.PathFinding.Location;
using Kelvane.Collision2D.PathFinding.Search;
using Kelvane.Lockstep.Json;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>
/// Finds paths across a triangle mesh within ±1,000 units. Build one for each map, as that is the costly part.
/// </summary>
public class TriangleNavMesh : NavMesh
{
    /// <summary>The corridor of the last query.</summary>
    public TriangleGraphPath? navMeshGraphPath;

    private readonly TriangleGraph _graph;
    private readonly TriangleHeuristic _heuristic = new();
    private readonly IndexedAStarPathFinder<Triangle> _pathFinder;

    /// <param name="navMeshStr">A document as described in docs/nav-mesh-format.md.</param>
    /// <param name="scale">Applied to the mesh only: query points are neither offset nor scaled.</param>
    public TriangleNavMesh(string navMeshStr, int scale = 1)
    {
        var data =
            JsonUtil.ToObject<TriangleData?>(navMeshStr)
            ?? throw new InvalidDataException("The nav-mesh document is null.");
        _graph = new TriangleGraph(data, scale);
        _pathFinder = new IndexedAStarPathFinder<Triangle>(_graph, true);
    }

    public BspTree bspTree => _graph.bspTree;

    public TriangleGraph GetGraph() => _graph;

    public TriangleHeuristic GetHeuristic() => _heuristic;

    public IndexedAStarPathFinder<Triangle> GetPathFinder() => _pathFinder;

    /// <inheritdoc cref="TriangleGraph.GetTriangle"/>
    public Triangle? GetTriangle(LVector3 point) => _graph.GetTriangle(point);

    /// <summary>
    /// The start, the corners and the end of a path; null when a point is off the mesh or no route exists.
    /// </summary>
    /// <returns>The own list of <paramref name="navMeshPointPath"/>, which its next use overwrites.</returns>
    public List<LVector3>? FindPath(LVector3 fromPoint, LVector3 toPoint, TrianglePointPath navMeshPointPath)
    {
        navMeshGraphPath = new TriangleGraphPath();
        if (!FindPath(fromPoint, toPoint, navMeshGraphPath))
            return null;
        navMeshPointPath.CalculateForGraphPath(navMeshGraphPath, false);
        return navMeshPointPath.getVectors();
    }

    private bool FindPath(LVector3 fromPoint, LVector3 toPoint, TriangleGraphPath path)
    {
        var startTri = GetTriangle(fromPoint);
        if (!_pathFinder.SearchPath(startTri, GetTriangle(toPoint), _heuristic, path))
            return false;
        (path.start, path.end, path.startTri) = (fromPoint, toPoint, startTri);
        return true;
    }
}
