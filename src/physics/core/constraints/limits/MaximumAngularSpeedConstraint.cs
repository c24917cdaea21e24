namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Bounds an entity's angular speed.</summary>
/// <remarks>|ω| ≤ maximum, with the identity as J on ω.</remarks>
public sealed class MaximumAngularSpeedConstraint : MaximumSpeedConstraint
{
    private Matrix3x3 effectiveMass;

    /// <summary>Starts inactive and without an entity.</summary>
    public MaximumAngularSpeedConstraint() => IsActive = false;

    public MaximumAngularSpeedConstraint(Entity? e, Fix64 maxSpeed)
    {
        Entity = e;
        MaximumSpeed = maxSpeed;
    }

    public override FixVector3 RelativeVelocity => Body.angularVelocity;

    private protected override void UpdateMass(Fix64 usedSoftness) =>
        effectiveMass = EffectiveMass.Invert(Body.inertiaTensorInverse, usedSoftness);

    private protected override FixVector3 ImpulseFor(FixVector3 velocityChange) =>
        Matrix3x3.Transform(velocityChange, effectiveMass);

    private protected override void Apply(FixVector3 impulse) => Body.ApplyAngularImpulse(ref impulse);
}
