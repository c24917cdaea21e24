namespace Kelvane.Physics.Core.Entities;

/// <summary>The damping of one of an entity's two velocities, with a boost that lasts for one step.</summary>
internal struct Damping
{
    private Fix64 amount;
    private Fix64 boost;

    // The power is costly and its arguments rarely change, so the last one is kept.
    private Fix64 cachedTotal;
    private Fix64 cachedDt;
    private Fix64 cachedFactor;

    public Fix64 Amount
    {
        readonly get => amount;
        set => amount = MathHelper.Clamp(value, Fix64.Zero, Fix64.One);
    }

    public void Boost(Fix64 fraction) => boost += (Fix64.One - amount - boost) * fraction;

    /// <summary>Scales the velocity by (1 − damping)^dt and uses up the boost.</summary>
    public void Apply(ref FixVector3 velocity, Fix64 dt)
    {
        var total = amount + boost;
        if (total > Fix64.Zero)
            velocity *= Factor(total, dt);
        boost = Fix64.Zero;
    }

    private Fix64 Factor(Fix64 total, Fix64 dt)
    {
        if (total == cachedTotal && dt == cachedDt)
            return cachedFactor;
        var factor = Fix64.Pow(MathHelper.Clamp(Fix64.One - total, Fix64.Zero, Fix64.One), dt);

        // A boost seldom repeats, and would only push out the value that does.
        if (boost == Fix64.Zero)
            (cachedTotal, cachedDt, cachedFactor) = (total, dt, factor);
        return factor;
    }
}
