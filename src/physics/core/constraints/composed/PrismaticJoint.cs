/*
 * Builds a slide from a point-on-line constraint, a constraint against all relative rotation, and
 * a limit and motor that share the line's anchors and direction.
 */
namespace Kelvane.Physics.Core.Constraints.Composed;

/// <summary>Lets B slide along a line of A without turning.</summary>
public sealed class PrismaticJoint : ComposedJoint
{
    public PrismaticJoint()
    {
        IsActive = false;
        AddAll(PointOnLineJoint = new(), AngularJoint = new(), Limit = new(), Motor = new());
    }

    public PrismaticJoint(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 lineAnchor,
        FixVector3 lineDirection,
        FixVector3 pointAnchor
    )
    {
        PointOnLineJoint = new(connectionA, connectionB, lineAnchor, lineDirection, pointAnchor);
        // No axis is passed because no turn stays free, so lineDirection shapes only the linear
        // members.
        AngularJoint = new(connectionA, connectionB);
        Limit = new(connectionA, connectionB, lineAnchor, pointAnchor, lineDirection, 0, 0) { IsActive = false };
        Motor = new(connectionA, connectionB, lineAnchor, pointAnchor, lineDirection) { IsActive = false };
        // The motor's stop is set here only because Limit is the member just before it; another
        // order would leave the motor without one.
        AddAll(PointOnLineJoint, AngularJoint, Limit, Motor);
    }

    public PointOnLineJoint PointOnLineJoint { get; }

    public NoRotationJoint AngularJoint { get; }

    public LinearAxisLimit Limit { get; }

    public LinearAxisMotor Motor { get; }
}
