/*
 * Builds a planar slide from one point-on-plane constraint and two limit and motor pairs, each
 * measuring from planeAnchor to pointAnchor along its own axis. No member constrains rotation as
 * such.
 */
namespace Kelvane.Physics.Core.Constraints.Composed;

/// <summary>Lets a point of B slide over a plane of A, with a limit and a motor on each of two axes.</summary>
public sealed class PlaneSliderJoint : ComposedJoint
{
    public PlaneSliderJoint()
    {
        IsActive = false;
        AddAll(PointOnPlaneJoint = new(), LimitX = new(), MotorX = new(), LimitY = new(), MotorY = new());
    }

    public PlaneSliderJoint(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 planeAnchor,
        FixVector3 planeNormal,
        FixVector3 xAxis,
        FixVector3 yAxis,
        FixVector3 pointAnchor
    )
    {
        PointOnPlaneJoint = new(connectionA, connectionB, planeAnchor, planeNormal, pointAnchor);
        // Both axes are passed on as given and are not related to planeNormal here, so the caller
        // decides how they lie in the plane.
        LimitX = new(connectionA, connectionB, planeAnchor, pointAnchor, xAxis, 0, 0) { IsActive = false };
        MotorX = new(connectionA, connectionB, planeAnchor, pointAnchor, xAxis) { IsActive = false };
        LimitY = new(connectionA, connectionB, planeAnchor, pointAnchor, yAxis, 0, 0) { IsActive = false };
        MotorY = new(connectionA, connectionB, planeAnchor, pointAnchor, yAxis) { IsActive = false };
        // Keep each motor behind its own limit: MotorX finds LimitX at index 1, and MotorY finds
        // LimitY at index 3.
        AddAll(PointOnPlaneJoint, LimitX, MotorX, LimitY, MotorY);
    }

    public PointOnPlaneJoint PointOnPlaneJoint { get; }

    public LinearAxisLimit LimitX { get; }

    public LinearAxisMotor MotorX { get; }

    public LinearAxisLimit LimitY { get; }

    public LinearAxisMotor MotorY { get; }
}
