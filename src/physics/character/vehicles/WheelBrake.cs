/*
 * Sets up a friction constraint along the driving motor's axis for the step; the inherited
 * ApplyImpulse then works the speed along it toward zero, within the suspension's impulse times
 * BlendedCoefficient. PreStep takes both axis and effective mass from the motor, so the motor's
 * own PreStep has to run first. The coefficients are held at zero or more, because a negative one
 * would swap the bounds of that clamp.
 */
namespace Kelvane.Physics.Character.Vehicles;

/// <summary>Resists a wheel's rolling: lightly while it coasts, strongly while it brakes.</summary>
public sealed class WheelBrake : WheelFriction
{
    public WheelBrake(
        Fix64 dynamicBrakingFrictionCoefficient,
        Fix64 staticBrakingFrictionCoefficient,
        Fix64 rollingFrictionCoefficient
    )
        : base(DefaultRollingFrictionBlender)
    {
        KineticBrakingFrictionCoefficient = dynamicBrakingFrictionCoefficient;
        StaticBrakingFrictionCoefficient = staticBrakingFrictionCoefficient;
        RollingFrictionCoefficient = rollingFrictionCoefficient;
    }

    internal WheelBrake(Wheel wheel)
        : base(DefaultRollingFrictionBlender) => Wheel = wheel;

    public static WheelFrictionBlender DefaultRollingFrictionBlender { get; } = BlendFriction;

    public bool IsBraking { get; set; }

    public Fix64 KineticBrakingFrictionCoefficient
    {
        get;
        set => field = MathHelper.Max(value, F64.C0);
    }

    public Fix64 StaticBrakingFrictionCoefficient
    {
        get;
        set => field = MathHelper.Max(value, F64.C0);
    }

    /// <summary>Applies while not braking, whatever the ground's material.</summary>
    public Fix64 RollingFrictionCoefficient
    {
        get;
        set => field = MathHelper.Max(value, F64.C0);
    }

    public FixVector3 FrictionAxis => Wheel!.DrivingMotor.ForceAxis;

    internal void PreStep()
    {
        // Has to precede the blend: BlendWithGround chooses static or kinetic by RelativeVelocity,
        // which is measured along the axis copied here.
        CopyAxis(Wheel!.DrivingMotor);
        BlendedCoefficient = IsBraking
            ? BlendWithGround(StaticBrakingFrictionCoefficient, KineticBrakingFrictionCoefficient)
            : RollingFrictionCoefficient;
    }
}
