namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Bounds an entity's linear speed.</summary>
/// <remarks>|v| ≤ maximum, with the identity as J on v.</remarks>
public sealed class MaximumLinearSpeedConstraint : MaximumSpeedConstraint
{
    private Fix64 effectiveMass;

    /// <summary>Starts inactive and without an entity.</summary>
    public MaximumLinearSpeedConstraint() => IsActive = false;

    public MaximumLinearSpeedConstraint(Entity? e, Fix64 maxSpeed)
    {
        Entity = e;
        MaximumSpeed = maxSpeed;
    }

    public override FixVector3 RelativeVelocity => Body.linearVelocity;

    private protected override void UpdateMass(Fix64 usedSoftness) =>
        effectiveMass = F64.C1 / (Body.inverseMass + usedSoftness);

    private protected override FixVector3 ImpulseFor(FixVector3 velocityChange) => velocityChange * effectiveMass;

    private protected override void Apply(FixVector3 impulse) => Body.ApplyLinearImpulse(ref impulse);
}
