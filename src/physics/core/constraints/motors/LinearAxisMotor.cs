namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>Drives the travel of B's anchor from A's along an axis of A.</summary>
/// <remarks>
/// The servo's error is d − goal, with d = (pB − pA)·n. With r from A's position to pB, J = [n, r × n, −n, −(rB × n)],
/// so J·v = −ḋ.
/// </remarks>
public sealed class LinearAxisMotor : SingleRowMotor
{
    private AnchorPair anchors;
    private AttachedAxis axis;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public LinearAxisMotor() => IsActive = false;

    public LinearAxisMotor(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 anchorA,
        FixVector3 anchorB,
        FixVector3 axis
    )
    {
        Connect(connectionA, connectionB);
        AnchorA = anchorA;
        AnchorB = anchorB;
        Axis = axis;
    }

    public FixVector3 AnchorA
    {
        get => anchors.A.World;
        set => anchors.A.SetWorld(A, value);
    }

    public FixVector3 OffsetA
    {
        get => anchors.A.Offset;
        set => anchors.A.SetOffset(A, value);
    }

    public FixVector3 LocalOffsetA
    {
        get => anchors.A.Local;
        set => anchors.A.SetLocal(A, value);
    }

    public FixVector3 AnchorB
    {
        get => anchors.B.World;
        set => anchors.B.SetWorld(B, value);
    }

    public FixVector3 OffsetB
    {
        get => anchors.B.Offset;
        set => anchors.B.SetOffset(B, value);
    }

    public FixVector3 LocalOffsetB
    {
        get => anchors.B.Local;
        set => anchors.B.SetLocal(B, value);
    }

    /// <summary>The direction of travel, fixed to A.</summary>
    public FixVector3 Axis
    {
        get => axis.World;
        set => axis.SetWorld(A, value);
    }

    public FixVector3 LocalAxis
    {
        get => axis.Local;
        set => axis.SetLocal(A, value);
    }

    public override void Update(Fix64 dt)
    {
        anchors.Refresh(A, B);
        axis.Refresh(A);
        var updateRate = F64.C1 / dt;
        if (Settings.Mode == MotorMode.Servomechanism)
        {
            var error = FixVector3.Dot(anchors.Separation, axis.World) - Settings.Servo.Goal;
            row.TargetVelocity = PrepareServo(error, error * updateRate, dt, updateRate, out _);
        }
        else
        {
            row.TargetVelocity = -PrepareVelocityMotor(Settings.VelocityMotor.Softness * updateRate);
        }
        anchors.SetSlideRow(ref row, A, axis.World);
        FinishPrestep(dt);
    }
}
