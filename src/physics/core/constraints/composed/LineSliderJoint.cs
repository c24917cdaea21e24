/*
 * Builds a slide from a point-on-line constraint, an angular constraint and a limit and motor
 * along the line, all given the same direction so that they agree on the axis.
 */
namespace Kelvane.Physics.Core.Constraints.Composed;

/// <summary>Lets B slide along a line of A and turn about it.</summary>
public sealed class LineSliderJoint : ComposedJoint
{
    public LineSliderJoint()
    {
        IsActive = false;
        // The assignments run left to right before the call, so each property is set by then.
        // Motor must directly follow Limit, since AddAll looks only one place back.
        AddAll(PointOnLineJoint = new(), AngularJoint = new(), Limit = new(), Motor = new());
    }

    public LineSliderJoint(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 lineAnchor,
        FixVector3 lineDirection,
        FixVector3 pointAnchor
    )
    {
        PointOnLineJoint = new(connectionA, connectionB, lineAnchor, lineDirection, pointAnchor);
        AngularJoint = new(connectionA, connectionB, lineDirection);
        Limit = new(connectionA, connectionB, lineAnchor, pointAnchor, lineDirection, 0, 0) { IsActive = false };
        Motor = new(connectionA, connectionB, lineAnchor, pointAnchor, lineDirection) { IsActive = false };
        AddAll(PointOnLineJoint, AngularJoint, Limit, Motor);
    }

    public PointOnLineJoint PointOnLineJoint { get; }

    public RevoluteAngularJoint AngularJoint { get; }

    public LinearAxisLimit Limit { get; }

    public LinearAxisMotor Motor { get; }
}
