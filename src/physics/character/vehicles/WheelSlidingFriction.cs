/*
 * Builds a friction constraint across the wheel's forward direction, which the inherited
 * ApplyImpulse solves within the limit set by the suspension's impulse. PreStep sets the axis
 * before it blends, since the choice of static or kinetic depends on the speed along that axis.
 * The driving motor derives its own axis from SlidingFrictionAxis, so this PreStep has to come
 * before the motor's.
 */
namespace Kelvane.Physics.Character.Vehicles;

/// <summary>Keeps a wheel from slipping sideways.</summary>
public sealed class WheelSlidingFriction : WheelFriction
{
    public WheelSlidingFriction(Fix64 dynamicCoefficient, Fix64 staticCoefficient)
        : base(DefaultSlidingFrictionBlender)
    {
        KineticCoefficient = dynamicCoefficient;
        StaticCoefficient = staticCoefficient;
    }

    internal WheelSlidingFriction(Wheel wheel)
        : base(DefaultSlidingFrictionBlender) => Wheel = wheel;

    public static WheelFrictionBlender DefaultSlidingFrictionBlender { get; } = BlendFriction;

    public Fix64 KineticCoefficient
    {
        get;
        set => field = MathHelper.Max(value, F64.C0);
    }

    public Fix64 StaticCoefficient
    {
        get;
        set => field = MathHelper.Max(value, F64.C0);
    }

    /// <summary>The direction along the ground, across the rolling direction.</summary>
    public FixVector3 SlidingFrictionAxis => Axis;

    internal void PreStep()
    {
        var forward = Wheel!.WorldForwardDirection;
        var axis = FixVector3.Cross(forward, Wheel.SupportNormal);
        // A forward direction parallel to the normal gives a cross product near zero, which has no
        // direction to normalize. UpVector then replaces the normal, and RightVector does if
        // forward is parallel to UpVector too.
        if (axis.LengthSquared() < Toolbox.BigEpsilon)
            axis = FixVector3.Cross(forward, Toolbox.UpVector);
        if (axis.LengthSquared() < Toolbox.BigEpsilon)
            axis = FixVector3.Cross(forward, Toolbox.RightVector);
        SetAxis(FixVector3.Normalize(axis), softness: F64.C0);
        BlendedCoefficient = BlendWithGround(StaticCoefficient, KineticCoefficient);
    }
}
