namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>A one-sided joint: idle inside its range, and outside it only ever pushing back.</summary>
public abstract class JointLimit : Joint
{
    private static readonly Fix64 DefaultMargin = 0.005m;

    private Fix64 bounceVelocityThreshold = F64.C1;
    private Fix64 bounciness;
    private Fix64 margin = DefaultMargin;

    /// <summary>
    /// The approach speed from which a bounce is full. Below 0.3 of it there is none. Never negative.
    /// </summary>
    public Fix64 BounceVelocityThreshold
    {
        get => bounceVelocityThreshold;
        set => bounceVelocityThreshold = MathHelper.Max(F64.C0, value);
    }

    /// <summary>The share of the approach speed that a full bounce returns, in [0, 1].</summary>
    public Fix64 Bounciness
    {
        get => bounciness;
        set => bounciness = MathHelper.Clamp(value, F64.C0, F64.C1);
    }

    /// <summary>The error that is left uncorrected, in the limit's own unit. Never negative.</summary>
    public Fix64 Margin
    {
        get => margin;
        set => margin = MathHelper.Max(value, F64.C0);
    }

    /// <summary>Whether the last prestep found the entities outside the range.</summary>
    public bool IsLimitExceeded { get; protected set; }

    /// <summary>
    /// Zero unless the last prestep found the limit exceeded. Then its sign is the sign of the impulses along
    /// <paramref name="other"/> that push the same way as the limit, and the opposite sign marks those that push the
    /// entities further past it.
    /// </summary>
    internal virtual Fix64 Resistance(in ConstraintRow other) => F64.C0;

    protected Fix64 ComputeBounceVelocity(Fix64 impactVelocity) =>
        Bounce.Speed(impactVelocity, bounceVelocityThreshold, bounciness);

    private protected Fix64 BeyondMargin(Fix64 excess) => MathHelper.Max(F64.C0, excess - margin);

    private protected Fix64 PushBack(Fix64 error, Fix64 errorReduction) =>
        MathHelper.Min(error * errorReduction, MaxCorrectiveVelocity);

    /// <summary>The speed away from the bound: the correction or the bounce, whichever is greater.</summary>
    private protected Fix64 WithBounce(Fix64 correction, Fix64 approachSpeed) =>
        bounciness > F64.C0 ? MathHelper.Max(correction, ComputeBounceVelocity(approachSpeed)) : correction;
}
