namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>Drives a basis on an entity toward an orientation, or at an angular velocity given in that basis.</summary>
/// <remarks>The servo's error is the rotation vector of goal·qBasis*, and J·v = ω.</remarks>
public sealed class SingleEntityAngularMotor : SingleEntityMotor
{
    /// <summary>Starts inactive and without an entity.</summary>
    public SingleEntityAngularMotor()
    {
        Settings = new(this);
        IsActive = false;
    }

    /// <summary>The servo's goal starts as the entity's orientation.</summary>
    public SingleEntityAngularMotor(Entity entity)
    {
        Entity = entity;
        Settings = new(this);
        Settings.Servo.Goal = Body.orientation;
    }

    public JointBasis3D Basis { get; } = new();

    public MotorSettingsOrientation Settings { get; }

    public override FixVector3 RelativeVelocity => -Body.angularVelocity;

    public override void Update(Fix64 dt)
    {
        Basis.RotationMatrix = Body.orientationMatrix;
        var updateRate = F64.C1 / dt;
        if (Settings.Mode == MotorMode.Servomechanism)
        {
            PrepareServo(Settings.Servo, dt, updateRate);
        }
        else
        {
            usedSoftness = Settings.VelocityMotor.Softness * updateRate;
            Error = FixVector3.Zero;
            biasVelocity = Matrix3x3.Transform(Settings.VelocityMotor.GoalVelocity, Basis.WorldTransform);
        }
        FinishPrestep(Body.inertiaTensorInverse, Settings.MaximumForce, dt);
    }

    private protected override void Apply(FixVector3 impulse) => Body.ReceiveImpulse(impulse);

    private void PrepareServo(ServoSettingsOrientation servo, Fix64 dt, Fix64 updateRate)
    {
        var current = FixQuaternion.CreateFromRotationMatrix(Basis.WorldTransform);
        var toGoal = servo.Goal * FixQuaternion.Conjugate(current);
        servo.SpringSettings.ComputeErrorReductionAndSoftness(dt, updateRate, out var errorReduction, out usedSoftness);
        FixQuaternion.GetAxisAngleFromQuaternion(ref toGoal, out var axis, out var angle);
        Error = axis * angle;
        biasVelocity =
            angle > Toolbox.BigEpsilon
                ? servo.CapCorrection(axis * servo.SpeedToCover(angle, updateRate, errorReduction))
                : FixVector3.Zero;
    }
}
