namespace Kelvane.Physics.Character.Vehicles;

/// <summary>Resists motion along an axis, with at most the wheel's load times a friction coefficient.</summary>
public abstract class WheelFriction : WheelConstraint
{
    private protected WheelFriction(WheelFrictionBlender blender) => FrictionBlender = blender;

    /// <summary>Below this speed the static coefficient applies.</summary>
    public Fix64 StaticFrictionVelocityThreshold
    {
        get;
        set => field = Fix64.Abs(value);
    } = F64.C5;

    public WheelFrictionBlender FrictionBlender { get; set; }

    /// <summary>The coefficient of the last step.</summary>
    public Fix64 BlendedCoefficient { get; private protected set; }

    public Fix64 TotalImpulse => accumulatedImpulse;

    /// <summary>The default blender, which multiplies the two coefficients.</summary>
    public static Fix64 BlendFriction(
        Fix64 wheelFriction,
        Fix64 materialFriction,
        bool usingKineticFriction,
        Wheel wheel
    ) => wheelFriction * materialFriction;

    internal Fix64 ApplyImpulse()
    {
        var limit = SuspensionImpulse * -BlendedCoefficient;
        return Accumulate(MathHelper.Clamp(accumulatedImpulse + RelativeVelocity * velocityToImpulse, -limit, limit));
    }

    private protected Fix64 BlendWithGround(Fix64 staticCoefficient, Fix64 kineticCoefficient)
    {
        if (Fix64.Abs(RelativeVelocity) >= StaticFrictionVelocityThreshold)
            return FrictionBlender(kineticCoefficient, GroundKineticFriction, true, Wheel!);
        var ground = Wheel!.SupportMaterial?.staticFriction ?? MaterialManager.DefaultStaticFriction;
        return FrictionBlender(staticCoefficient, ground, false, Wheel);
    }
}
