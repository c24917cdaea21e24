namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Brakes an entity whose speed is above a maximum. Each step starts from no impulse.</summary>
public abstract class MaximumSpeedConstraint : SingleEntityConstraint, I3DImpulseConstraint
{
    private FixVector3 accumulatedImpulse;
    private Fix64 maximumSpeed;
    private Fix64 maximumForce = Fix64.MaxValue;
    private Fix64 softness = F64.C1em5;
    private Fix64 usedSoftness;
    private Fix64 maxForceDt;

    private protected MaximumSpeedConstraint() { }

    /// <summary>Never negative.</summary>
    public Fix64 MaximumSpeed
    {
        get => maximumSpeed;
        set => maximumSpeed = MathHelper.Max(value, F64.C0);
    }

    /// <summary>The greatest braking force or torque. Never negative; unbounded at first.</summary>
    public Fix64 MaximumForce
    {
        get => maximumForce;
        set => maximumForce = MathHelper.Max(value, F64.C0);
    }

    /// <summary>How far the limit gives under load. Never negative.</summary>
    public Fix64 Softness
    {
        get => softness;
        set => softness = MathHelper.Max(value, F64.C0);
    }

    public FixVector3 TotalImpulse => accumulatedImpulse;

    /// <summary>The entity's velocity of the kind that is limited.</summary>
    public abstract FixVector3 RelativeVelocity { get; }

    public override void Update(Fix64 dt)
    {
        usedSoftness = softness / dt;
        UpdateMass(usedSoftness);
        maxForceDt = Impulses.Cap(maximumForce, dt);
    }

    public override void ExclusiveUpdate() => accumulatedImpulse = FixVector3.Zero;

    public override Fix64 SolveIteration()
    {
        var velocity = RelativeVelocity;
        if (!WideLength.Exceeds(velocity, maximumSpeed))
            return F64.C0;
        var speed = WideLength.Of(velocity);
        var change = velocity * (-(speed - maximumSpeed) / speed) - accumulatedImpulse * usedSoftness;
        var impulse = Impulses.Accumulate(ref accumulatedImpulse, ImpulseFor(change), maxForceDt);
        Apply(impulse);
        return Impulses.Measure(impulse);
    }

    private protected abstract void UpdateMass(Fix64 usedSoftness);

    private protected abstract FixVector3 ImpulseFor(FixVector3 velocityChange);

    private protected abstract void Apply(FixVector3 impulse);
}
