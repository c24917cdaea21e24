namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>What a motor aims for and how hard it tries. Any real change wakes the motor's entities.</summary>
public abstract class MotorSettings(SolverUpdateable motor)
{
    private Fix64 maximumForce = Fix64.MaxValue;
    private MotorMode mode;

    /// <summary>The greatest force or torque. Never negative; unbounded at first.</summary>
    public Fix64 MaximumForce
    {
        get => maximumForce;
        set => Change(ref maximumForce, MathHelper.Max(F64.C0, value));
    }

    public MotorMode Mode
    {
        get => mode;
        set => Change(ref mode, value);
    }

    internal void Change<T>(ref T setting, T value)
        where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(setting, value))
            return;
        setting = value;
        motor.ActivateInvolvedEntities();
    }
}

/// <summary>The settings of a motor that drives one distance or angle.</summary>
public sealed class MotorSettings1D : MotorSettings
{
    public MotorSettings1D(SolverUpdateable motor)
        : base(motor) => (Servo, VelocityMotor) = (new(this), new(this));

    public ServoSettings1D Servo { get; }

    public VelocityMotorSettings1D VelocityMotor { get; }
}

/// <summary>The settings of a motor that drives a point.</summary>
public sealed class MotorSettings3D : MotorSettings
{
    public MotorSettings3D(SolverUpdateable motor)
        : base(motor) => (Servo, VelocityMotor) = (new(this), new(this));

    public ServoSettings3D Servo { get; }

    public VelocityMotorSettings3D VelocityMotor { get; }
}

/// <summary>The settings of a motor that drives an orientation.</summary>
public sealed class MotorSettingsOrientation : MotorSettings
{
    public MotorSettingsOrientation(SolverUpdateable motor)
        : base(motor) => (Servo, VelocityMotor) = (new(this), new(this));

    public ServoSettingsOrientation Servo { get; }

    public VelocityMotorSettings3D VelocityMotor { get; }
}
