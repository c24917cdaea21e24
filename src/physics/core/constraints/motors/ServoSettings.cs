namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>How a motor approaches its goal in <see cref="MotorMode.Servomechanism"/> mode.</summary>
public class ServoSettings
{
    private protected readonly MotorSettings motorSettings;
    private Fix64 baseCorrectiveSpeed;
    private Fix64 maxCorrectiveVelocity = Fix64.MaxValue;

    internal ServoSettings(MotorSettings motorSettings) => this.motorSettings = motorSettings;

    /// <summary>A speed added to the spring's, up to what covers the error in one step. Never negative.</summary>
    public Fix64 BaseCorrectiveSpeed
    {
        get => baseCorrectiveSpeed;
        set => motorSettings.Change(ref baseCorrectiveSpeed, MathHelper.Max(F64.C0, value));
    }

    /// <summary>The greatest speed toward the goal. Never negative; unbounded at first.</summary>
    public Fix64 MaxCorrectiveVelocity
    {
        get => maxCorrectiveVelocity;
        set => motorSettings.Change(ref maxCorrectiveVelocity, MathHelper.Max(F64.C0, value));
    }

    public SpringSettings SpringSettings { get; } = new();

    /// <summary>The speed, not yet capped, at which to cover a distance or angle that is not negative.</summary>
    internal Fix64 SpeedToCover(Fix64 distance, Fix64 updateRate, Fix64 errorReduction) =>
        MathHelper.Min(baseCorrectiveSpeed, distance * updateRate) + distance * errorReduction;

    internal FixVector3 CapCorrection(FixVector3 velocity)
    {
        WideLength.Clamp(ref velocity, maxCorrectiveVelocity);
        return velocity;
    }
}

/// <summary>A servo whose goal is a distance or an angle.</summary>
public sealed class ServoSettings1D : ServoSettings
{
    private Fix64 goal;

    internal ServoSettings1D(MotorSettings motorSettings)
        : base(motorSettings) { }

    public Fix64 Goal
    {
        get => goal;
        set => motorSettings.Change(ref goal, value);
    }
}

/// <summary>A servo whose goal is a point in world space.</summary>
public sealed class ServoSettings3D : ServoSettings
{
    private FixVector3 goal;

    internal ServoSettings3D(MotorSettings motorSettings)
        : base(motorSettings) { }

    public FixVector3 Goal
    {
        get => goal;
        set => motorSettings.Change(ref goal, value);
    }
}

/// <summary>A servo whose goal is an orientation. The zero quaternion it starts with gives no error.</summary>
public sealed class ServoSettingsOrientation : ServoSettings
{
    private FixQuaternion goal;

    internal ServoSettingsOrientation(MotorSettings motorSettings)
        : base(motorSettings) { }

    public FixQuaternion Goal
    {
        get => goal;
        set => motorSettings.Change(ref goal, value);
    }
}
