namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>How a motor holds its speed in <see cref="MotorMode.VelocityMotor"/> mode.</summary>
public class VelocityMotorSettings
{
    private protected readonly MotorSettings motorSettings;
    private Fix64 softness = F64.C1em4;

    internal VelocityMotorSettings(MotorSettings motorSettings) => this.motorSettings = motorSettings;

    /// <summary>How far the speed falls short under load. Never negative.</summary>
    public Fix64 Softness
    {
        get => softness;
        set => motorSettings.Change(ref softness, MathHelper.Max(F64.C0, value));
    }
}

/// <summary>A goal speed. A positive one moves B forward along, or right-handed about, the motor's axis.</summary>
public sealed class VelocityMotorSettings1D : VelocityMotorSettings
{
    private Fix64 goalVelocity;

    internal VelocityMotorSettings1D(MotorSettings motorSettings)
        : base(motorSettings) { }

    public Fix64 GoalVelocity
    {
        get => goalVelocity;
        set => motorSettings.Change(ref goalVelocity, value);
    }
}

/// <summary>A goal velocity: in world space if linear, in the motor's basis if angular.</summary>
public sealed class VelocityMotorSettings3D : VelocityMotorSettings
{
    private FixVector3 goalVelocity;

    internal VelocityMotorSettings3D(MotorSettings motorSettings)
        : base(motorSettings) { }

    public FixVector3 GoalVelocity
    {
        get => goalVelocity;
        set => motorSettings.Change(ref goalVelocity, value);
    }
}
