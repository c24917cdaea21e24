/*
 * Builds a hinge from a ball socket at the anchor, an angular constraint that leaves freeAxis
 * open, and a limit and motor on that turn.
 */
namespace Kelvane.Physics.Core.Constraints.Composed;

/// <summary>A hinge. Its angle starts at zero if the anchor lies in line between the two positions.</summary>
public sealed class RevoluteJoint : ComposedJoint
{
    public RevoluteJoint()
    {
        IsActive = false;
        AddAll(BallSocketJoint = new(), AngularJoint = new(), Limit = new(), Motor = new());
    }

    public RevoluteJoint(Entity? connectionA, Entity? connectionB, FixVector3 anchor, FixVector3 freeAxis)
    {
        BallSocketJoint = new(connectionA, connectionB, anchor);
        AngularJoint = new(connectionA, connectionB, freeAxis);
        Limit = new(connectionA, connectionB) { IsActive = false };
        Motor = new(connectionA, connectionB, freeAxis) { IsActive = false };
        // Needs both members built, as it reads the limit's connections and fills both bases. With
        // A at (0,0,0), the anchor at (1,0,0) and B at (2,0,0), zero direction and test axis
        // coincide.
        SetupHinge(Limit, Motor, anchor, freeAxis);
        AddAll(BallSocketJoint, AngularJoint, Limit, Motor);
    }

    public BallSocketJoint BallSocketJoint { get; }

    public RevoluteAngularJoint AngularJoint { get; }

    public RevoluteLimit Limit { get; }

    public RevoluteMotor Motor { get; }
}
