namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>Drives the twist between two entities about an axis of each.</summary>
/// <remarks>
/// The servo's error is goal − twist, the short way round. With n the unit bisector of the axes, J = [0, −n, 0, n].
/// Opposite axes leave the motor out of the step; for the servo, so do axes within 0.81° of opposite.
/// </remarks>
public sealed class TwistMotor : SingleRowMotor
{
    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public TwistMotor() => IsActive = false;

    public TwistMotor(Entity? connectionA, Entity? connectionB, FixVector3 axisA, FixVector3 axisB)
    {
        Connect(connectionA, connectionB);
        SetupJointTransforms(axisA, axisB);
    }

    /// <summary>The twist axis of A and the plane in which the angle is measured.</summary>
    public JointBasis3D BasisA { get; } = new();

    /// <summary>The twist axis of B and the direction whose angle is measured.</summary>
    public JointBasis2D BasisB { get; } = new();

    /// <summary>Sets both bases so that the present twist is zero.</summary>
    public void SetupJointTransforms(FixVector3 worldTwistAxisA, FixVector3 worldTwistAxisB) =>
        JointAxes.SetupTwist(BasisA, A, worldTwistAxisA, BasisB, B, worldTwistAxisB);

    public override void Update(Fix64 dt)
    {
        BasisA.RotationMatrix = A.orientationMatrix;
        BasisB.RotationMatrix = B.orientationMatrix;

        var (axisA, axisB) = (BasisA.PrimaryAxis, BasisB.PrimaryAxis);
        bool isServo = Settings.Mode == MotorMode.Servomechanism;

        // This motor divides by dt where the others multiply by its reciprocal. The last bit differs.
        if (isServo)
        {
            var error = GetDistanceFromGoal(JointAxes.MeasureTwist(BasisA, BasisB));
            var speed = PrepareServo(error, error / dt, dt, F64.C1 / dt, out var errorReduction);
            row.TargetVelocity = speed * JointAxes.TwistCorrectionScale(axisA, axisB, errorReduction, dt);
        }
        else
        {
            row.TargetVelocity = PrepareVelocityMotor(Settings.VelocityMotor.Softness / dt);
        }

        if (row.TrySetTwist(axisA, axisB) && (!isServo || JointAxes.CanMeasureTwist(axisA, axisB)))
            FinishPrestep(dt);
        else
            isActiveInSolver = false;
    }
}
