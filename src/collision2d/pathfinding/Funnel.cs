using Kelvane.Collision2D.PathFinding.Geometry;

namespace Kelvane.Collision2D.PathFinding;

/// <summary>
/// The wedge visible from a pivot through a run of portals: two vertical planes whose fronts face out.
/// </summary>
public class Funnel
{
    public readonly Plane leftPlane = new();
    public readonly Plane rightPlane = new();
    public LVector3 leftPortal;
    public LVector3 rightPortal;
    public LVector3 pivot;

    public void setLeftPlane(LVector3 pivot, LVector3 leftEdgeVertex)
    {
        leftPlane.set(pivot, pivot + LVector3.up, leftEdgeVertex);
        leftPortal = leftEdgeVertex;
    }

    public void setRightPlane(LVector3 pivot, LVector3 rightEdgeVertex)
    {
        rightPlane.set(pivot, pivot + LVector3.up, rightEdgeVertex);
        (rightPlane.normal, rightPlane.d) = (-rightPlane.normal, -rightPlane.d);
        rightPortal = rightEdgeVertex;
    }

    public void setPlanes(LVector3 pivot, TriangleEdge edge)
    {
        setLeftPlane(pivot, edge.leftVertex);
        setRightPlane(pivot, edge.rightVertex);
    }

    // The normals are rounded, so a plane's own vertex could otherwise test as outside it.
    public PlaneSide sideLeftPlane(LVector3 point) =>
        point == leftPortal ? PlaneSide.OnPlane : leftPlane.testPoint(point);

    public PlaneSide sideRightPlane(LVector3 point) =>
        point == rightPortal ? PlaneSide.OnPlane : rightPlane.testPoint(point);
}
