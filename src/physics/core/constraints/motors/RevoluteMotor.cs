namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>Drives the angle of B's test axis about a hinge axis of A.</summary>
/// <remarks>The servo's error is goal − angle, the short way round. With n the hinge axis, J = [0, n, 0, −n].</remarks>
public sealed class RevoluteMotor : SingleRowMotor
{
    private AttachedAxis testAxis;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public RevoluteMotor() => IsActive = false;

    public RevoluteMotor(Entity? connectionA, Entity? connectionB, FixVector3 motorizedAxis)
    {
        Connect(connectionA, connectionB);
        SetupJointTransforms(motorizedAxis);
    }

    /// <summary>The hinge axis and the direction of angle zero, fixed to A.</summary>
    public JointBasis2D Basis { get; } = new();

    /// <summary>The direction on B whose angle is measured.</summary>
    public FixVector3 TestAxis
    {
        get => testAxis.World;
        set => testAxis.SetWorld(B, value);
    }

    public FixVector3 LocalTestAxis
    {
        get => testAxis.Local;
        set => testAxis.SetLocal(B, value);
    }

    /// <summary>Sets the basis and the test axis so that the present angle about a world axis is zero.</summary>
    public void SetupJointTransforms(FixVector3 motorizedAxis)
    {
        Basis.SetWorldAxes(motorizedAxis, JointAxes.Across(motorizedAxis), A.orientationMatrix);
        TestAxis = Basis.XAxis;
    }

    public override void Update(Fix64 dt)
    {
        Basis.RotationMatrix = A.orientationMatrix;
        testAxis.Refresh(B);
        var updateRate = F64.C1 / dt;
        if (Settings.Mode == MotorMode.Servomechanism)
        {
            var y = FixVector3.Cross(Basis.PrimaryAxis, Basis.XAxis);
            var error = GetDistanceFromGoal(JointAxes.AngleOf(TestAxis, Basis.XAxis, y));
            row.TargetVelocity = -PrepareServo(error, error * updateRate, dt, updateRate, out _);
        }
        else
        {
            row.TargetVelocity = -PrepareVelocityMotor(Settings.VelocityMotor.Softness * updateRate);
        }
        row.SetAngular(Basis.PrimaryAxis);
        FinishPrestep(dt);
    }
}
