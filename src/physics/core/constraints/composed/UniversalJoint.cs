namespace Kelvane.Physics.Core.Constraints.Composed;

/// <summary>Couples two shafts that meet at an anchor: they swing freely but twist together.</summary>
/// <remarks>
/// The shafts run from each position to the anchor, and the world's position is the origin. So the shafts of a body
/// that hangs from an anchor above the origin fold back onto each other. It rests there, but twist is undefined in that
/// pose and a body pushed out of it may be jerked round. For a pendulum, put a kinematic body above the anchor.
/// </remarks>
public sealed class UniversalJoint : ComposedJoint
{
    public UniversalJoint()
    {
        IsActive = false;
        AddAll(BallSocketJoint = new(), TwistJoint = new(), Limit = new(), Motor = new());
    }

    public UniversalJoint(Entity? connectionA, Entity? connectionB, FixVector3 anchor)
    {
        BallSocketJoint = new(connectionA, connectionB, anchor);
        var (twistAxisA, twistAxisB) = (BallSocketJoint.OffsetA, -BallSocketJoint.OffsetB);
        TwistJoint = new(connectionA, connectionB, twistAxisA, twistAxisB);
        Limit = new(connectionA, connectionB, twistAxisA, twistAxisB, 0, 0) { IsActive = false };
        Motor = new(connectionA, connectionB, twistAxisA, twistAxisB) { IsActive = false };
        AddAll(BallSocketJoint, TwistJoint, Limit, Motor);
    }

    public BallSocketJoint BallSocketJoint { get; }

    public TwistJoint TwistJoint { get; }

    public TwistLimit Limit { get; }

    public TwistMotor Motor { get; }
}
