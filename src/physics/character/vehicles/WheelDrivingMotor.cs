namespace Kelvane.Physics.Character.Vehicles;

/// <summary>
/// Drives a wheel up to a target speed, as far as its force and its grip allow. It never slows it down.
/// </summary>
public sealed class WheelDrivingMotor : WheelConstraint
{
    private Fix64 maxMotorForceDt;

    public WheelDrivingMotor(Fix64 gripFriction, Fix64 maximumForwardForce, Fix64 maximumBackwardForce)
    {
        GripFriction = gripFriction;
        MaximumForwardForce = maximumForwardForce;
        MaximumBackwardForce = maximumBackwardForce;
    }

    internal WheelDrivingMotor(Wheel wheel) => Wheel = wheel;

    public static WheelFrictionBlender DefaultGripFrictionBlender { get; } = BlendFriction;

    /// <summary>The speed over the ground: negative for reverse, zero to coast.</summary>
    public Fix64 TargetSpeed { get; set; }

    public Fix64 GripFriction
    {
        get;
        set => field = MathHelper.Max(value, F64.C0);
    }

    public WheelFrictionBlender GripFrictionBlender { get; set; } = DefaultGripFrictionBlender;

    public Fix64 MaximumForwardForce { get; set; } = Fix64.MaxValue;

    public Fix64 MaximumBackwardForce { get; set; } = Fix64.MaxValue;

    /// <summary>The grip coefficient of the last step.</summary>
    public Fix64 BlendedCoefficient { get; private set; }

    /// <summary>The rolling direction along the ground.</summary>
    public FixVector3 ForceAxis => Axis;

    public Fix64 TotalImpulse => accumulatedImpulse;

    /// <inheritdoc cref="WheelFriction.BlendFriction"/>
    public static Fix64 BlendFriction(
        Fix64 wheelFriction,
        Fix64 materialFriction,
        bool usingKineticFriction,
        Wheel wheel
    ) => WheelFriction.BlendFriction(wheelFriction, materialFriction, usingKineticFriction, wheel);

    internal void PreStep(Fix64 dt)
    {
        var axis = FixVector3.Cross(Wheel!.SupportNormal, Wheel.SlidingFriction.SlidingFrictionAxis);
        SetAxis(FixVector3.Normalize(axis), softness: F64.C0);
        BlendedCoefficient = GripFrictionBlender(GripFriction, GroundKineticFriction, true, Wheel);
        maxMotorForceDt = (TargetSpeed > F64.C0 ? MaximumForwardForce : -MaximumBackwardForce) * dt;
    }

    internal Fix64 ApplyImpulse()
    {
        var wanted = accumulatedImpulse + (RelativeVelocity - TargetSpeed) * velocityToImpulse;
        var available = Fix64.SignI(TargetSpeed) switch
        {
            > 0 => MathHelper.Clamp(wanted, F64.C0, maxMotorForceDt),
            < 0 => MathHelper.Clamp(wanted, maxMotorForceDt, F64.C0),
            _ => F64.C0,
        };
        var grip = SuspensionImpulse * BlendedCoefficient;
        return Accumulate(MathHelper.Clamp(available, grip, -grip));
    }
}
