using Kelvane.Collision2D.PathFinding.Geometry;
using Kelvane.Collision2D.PathFinding.Search;
using Kelvane.Collision2D.Shapes;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>
/// Pulls a path taut through a corridor of triangles. Reusable; each calculation overwrites its lists.
/// </summary>
public class TrianglePointPath
{
    public static readonly LVector3 V3_UP = LVector3.up;
    public static readonly LVector3 V3_DOWN = LVector3.down;

    private static readonly LFloat RoundingMargin = LFloat.one / 1000;

    private readonly Plane crossingPlane = new();
    private readonly List<LVector3> vectors = [];
    private readonly List<EdgePoint> pathPoints = [];
    private List<Connection<Triangle>> nodes = [];

    /// <summary>Closes the corridor: a portal of no width at the end point.</summary>
    private TriangleEdge? lastEdge;

    /// <summary>
    /// Finds the start, the corners and the end. No point follows itself unless the path has no length.
    /// </summary>
    /// <param name="calculateCrossPoint">
    /// Also lists where the path crosses each portal. Only then does every point know its triangles and portals.
    /// </param>
    public void CalculateForGraphPath(TriangleGraphPath trianglePath, bool calculateCrossPoint)
    {
        Clear();
        nodes = trianglePath.nodes;
        var (start, end, endTri) = (trianglePath.start, trianglePath.end, trianglePath.GetEndTriangle());
        if (nodes.Count > 0)
        {
            lastEdge = new TriangleEdge(endTri, endTri, end, end);
            CalculateEdgePoints(start, end, calculateCrossPoint);
        }
        else
        {
            addPoint(new EdgePoint(start, trianglePath.startTri));
        }
        if (vectors.Count == 1)
            addPoint(new EdgePoint(end, endTri));
    }

    public void Clear()
    {
        vectors.Clear();
        pathPoints.Clear();
        lastEdge = null;
    }

    public List<LVector3> getVectors() => vectors;

    public int getSize() => vectors.Count;

    public LVector3 getVector(int index) => vectors[index];

    /// <summary>The triangle that the path enters at a point.</summary>
    public Triangle? getToTriangle(int index) => pathPoints[index].toNode;

    /// <summary>The triangle through which the path reaches a point.</summary>
    public Triangle? getFromTriangle(int index) => pathPoints[index].fromNode;

    public List<TriangleEdge> getCrossedEdges(int index) => pathPoints[index].connectingEdges;

    /// <summary>A segment parallel to the plane meets it at its start.</summary>
    private static bool IntersectSegmentPlane(LVector3 start, LVector3 end, Plane plane, out LVector3 intersection)
    {
        var dir = end - start;
        var t = -plane.distance(start) / dir.dot(plane.normal);
        intersection = start + dir * t;
        return t >= 0 && t <= 1;
    }

    /// <summary>The ground dot product of the ways from a point to two others: negative when they part.</summary>
    private static LFloat Alignment(LVector3 from, LVector3 a, LVector3 b) =>
        LVector2.Dot((a - from).ToLVector2XZ(), (b - from).ToLVector2XZ());

    /// <summary>Whether the pivot stands in the funnel's portal, so that rounding may turn it inside out.</summary>
    private static bool IsFlat(Funnel funnel) =>
        Alignment(funnel.pivot, funnel.leftPortal, funnel.rightPortal) < 0
        && (
            funnel.sideLeftPlane(funnel.rightPortal) != PlaneSide.Back
            || funnel.sideRightPlane(funnel.leftPortal) != PlaneSide.Back
        );

    /// <summary>Whether a point lies on the stretch to a corner, where only rounding can put it behind that.</summary>
    private static bool IsOnTheWay(LVector3 point, LVector3 pivot, LVector3 corner, Plane stretch) =>
        LMath.Abs(stretch.distance(point)) <= RoundingMargin && Alignment(point, pivot, corner) < 0;

    private int numEdges() => nodes.Count + 1;

    private TriangleEdge getEdge(int index) => index == nodes.Count ? lastEdge! : (TriangleEdge)nodes[index];

    private void addPoint(EdgePoint edgePoint)
    {
        vectors.Add(edgePoint.point);
        pathPoints.Add(edgePoint);
    }

    /// <summary>Appends a point, or folds it into the last one if they coincide.</summary>
    private void AddOrMerge(EdgePoint next)
    {
        var last = pathPoints[^1];
        if (last.point != next.point)
        {
            addPoint(next);
            return;
        }
        last.toNode = next.toNode;
        next.connectingEdges.ForEach(last.Meet);
    }

    /// <summary>
    /// Narrows a funnel portal by portal. Where one side crosses the other, the path turns and starts anew.
    /// </summary>
    private void CalculateEdgePoints(LVector3 start, LVector3 end, bool calculateCrossPoint)
    {
        var first = getEdge(0);
        addPoint(new EdgePoint(start, first.fromNode) { fromNode = first.fromNode });
        var funnel = new Funnel { pivot = start };
        funnel.setPlanes(start, first);
        if (IsFlat(funnel))
            funnel.setPlanes(start, getEdge(1));

        var (leftIndex, rightIndex, restart) = (0, 0, 0);
        for (var i = 1; i < numEdges(); i++)
        {
            if (Narrow(funnel, i, ref leftIndex, ref rightIndex) is not var (corner, portal))
                continue;
            WalkTo(corner, portal);
            funnel.pivot = corner;
            if (portal >= numEdges() - 1)
                break;
            funnel.setPlanes(corner, getEdge(portal + 1));
            i = leftIndex = rightIndex = restart = portal;
        }
        WalkTo(end, numEdges() - 1);

        for (var i = 1; i < pathPoints.Count; i++)
            pathPoints[i].fromNode = pathPoints[i - 1].toNode;

        void WalkTo(LVector3 point, int portal)
        {
            if (calculateCrossPoint)
                CalculateEdgeCrossings(restart, portal, funnel.pivot, point);
            else if (vectors[^1] != point)
                vectors.Add(point);
        }
    }

    /// <summary>Fits the funnel to a portal, or gives the corner, with its portal, that hides this one.</summary>
    private (LVector3 Corner, int Portal)? Narrow(Funnel funnel, int index, ref int leftIndex, ref int rightIndex)
    {
        // All four tests are made before either side moves.
        var edge = getEdge(index);
        var leftNarrows = funnel.sideLeftPlane(edge.leftVertex) != PlaneSide.Front;
        var rightNarrows = funnel.sideRightPlane(edge.rightVertex) != PlaneSide.Front;
        var leftCrosses = funnel.sideRightPlane(edge.leftVertex) == PlaneSide.Front;
        var rightCrosses = funnel.sideLeftPlane(edge.rightVertex) == PlaneSide.Front;

        if (rightNarrows)
        {
            if (rightCrosses && !IsOnTheWay(edge.rightVertex, funnel.pivot, funnel.leftPortal, funnel.leftPlane))
                return (funnel.leftPortal, leftIndex);
            funnel.setRightPlane(funnel.pivot, edge.rightVertex);
            rightIndex = index;
        }
        if (leftNarrows)
        {
            if (leftCrosses && !IsOnTheWay(edge.leftVertex, funnel.pivot, funnel.rightPortal, funnel.rightPlane))
                return (funnel.rightPortal, rightIndex);
            funnel.setLeftPlane(funnel.pivot, edge.leftVertex);
            leftIndex = index;
        }
        return null;
    }

    /// <summary>Adds the portal crossings of one straight stretch, and then its end point.</summary>
    private void CalculateEdgeCrossings(int startIndex, int endIndex, LVector3 startPoint, LVector3 endPoint)
    {
        if (startIndex >= numEdges() || endIndex >= numEdges())
            return;
        crossingPlane.set(startPoint, startPoint + V3_UP, endPoint);
        var departure = pathPoints[^1];
        var arrival = new EdgePoint(endPoint, getEdge(endIndex).toNode);

        for (var i = startIndex; i < endIndex; i++)
        {
            var edge = getEdge(i);
            var isPortalOfLastCorner = i == startIndex && startIndex != 0;
            if (edge.HasVertex(startPoint))
            {
                DepartThrough(edge);
            }
            else if (edge.HasVertex(endPoint))
            {
                arrival.Meet(edge);
            }
            else if (
                !isPortalOfLastCorner
                && IntersectSegmentPlane(edge.leftVertex, edge.rightVertex, crossingPlane, out var crossing)
            )
            {
                // A portal that lies along the stretch meets the plane anywhere, even past the stretch's ends.
                if (Alignment(startPoint, crossing, endPoint) < 0)
                    DepartThrough(edge);
                else if (Alignment(endPoint, crossing, startPoint) < 0)
                    arrival.Meet(edge);
                else
                    Cross(edge, crossing);
            }
        }
        if (endIndex < numEdges() - 1)
            arrival.connectingEdges.Add(getEdge(endIndex));
        AddOrMerge(arrival);

        void DepartThrough(TriangleEdge portal)
        {
            departure.toNode = portal.toNode;
            departure.Meet(portal);
        }

        void Cross(TriangleEdge portal, LVector3 point)
        {
            pathPoints[^1].toNode = portal.fromNode;
            AddOrMerge(new EdgePoint(point, portal.toNode) { connectingEdges = { portal } });
        }
    }
}
