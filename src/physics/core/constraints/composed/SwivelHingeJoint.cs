/*
 * Builds a joint with two free turns, a hinge and a twist, each with its own limit and motor. The
 * ball socket comes first because its offsets supply the twist axes for the other members.
 */
namespace Kelvane.Physics.Core.Constraints.Composed;

/// <summary>A hinge on which B can also twist about the line from the anchor to its position.</summary>
public sealed class SwivelHingeJoint : ComposedJoint
{
    public SwivelHingeJoint()
    {
        IsActive = false;
        AddAll(
            BallSocketJoint = new(),
            AngularJoint = new(),
            HingeLimit = new(),
            HingeMotor = new(),
            TwistLimit = new(),
            TwistMotor = new()
        );
    }

    public SwivelHingeJoint(Entity? connectionA, Entity? connectionB, FixVector3 anchor, FixVector3 hingeAxis)
    {
        BallSocketJoint = new(connectionA, connectionB, anchor);
        // Negating B's offset makes both axes run the same way from A through the anchor to B.
        // With A at (0,0,0), the anchor at (1,0,0) and B at (3,0,0), they are (1,0,0) and (2,0,0).
        var (twistAxisA, twistAxisB) = (BallSocketJoint.OffsetA, -BallSocketJoint.OffsetB);
        AngularJoint = new(connectionA, connectionB, hingeAxis, twistAxisB);
        HingeLimit = new(connectionA, connectionB) { IsActive = false };
        HingeMotor = new(connectionA, connectionB, hingeAxis) { IsActive = false };
        TwistLimit = new(connectionA, connectionB, twistAxisA, twistAxisB, 0, 0) { IsActive = false };
        TwistMotor = new(connectionA, connectionB, twistAxisA, twistAxisB) { IsActive = false };
        // Aims only the hinge pair; the twist pair already got its axes from its constructors.
        SetupHinge(HingeLimit, HingeMotor, anchor, hingeAxis);
        AddAll(BallSocketJoint, AngularJoint, HingeLimit, HingeMotor, TwistLimit, TwistMotor);
    }

    public BallSocketJoint BallSocketJoint { get; }

    public SwivelHingeAngularJoint AngularJoint { get; }

    public RevoluteLimit HingeLimit { get; }

    public RevoluteMotor HingeMotor { get; }

    public TwistLimit TwistLimit { get; }

    public TwistMotor TwistMotor { get; }
}
