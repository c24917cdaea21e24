namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>
/// Drives three degrees of freedom of one entity with a bounded force. Its error is zero in velocity mode.
/// </summary>
public abstract class SingleEntityMotor : SingleEntityConstraint, I3DImpulseConstraintWithError
{
    private protected FixVector3 accumulatedImpulse;
    private protected FixVector3 biasVelocity;
    private protected Fix64 usedSoftness;
    private Matrix3x3 effectiveMassMatrix;
    private Fix64 maxForceDt;

    private protected SingleEntityMotor() { }

    public FixVector3 Error { get; private protected set; }

    public FixVector3 TotalImpulse => accumulatedImpulse;

    /// <summary>The driven velocity, negated: the world's as the entity sees it.</summary>
    public abstract FixVector3 RelativeVelocity { get; }

    public override void ExclusiveUpdate()
    {
        accumulatedImpulse = Impulses.Carried(accumulatedImpulse);
        Apply(accumulatedImpulse);
    }

    public override Fix64 SolveIteration()
    {
        var change = RelativeVelocity + biasVelocity - accumulatedImpulse * usedSoftness;
        var impulse = Impulses.Accumulate(
            ref accumulatedImpulse,
            Matrix3x3.Transform(change, effectiveMassMatrix),
            maxForceDt
        );
        Apply(impulse);
        return Impulses.Measure(impulse);
    }

    /// <summary>The response is the change of the driven velocity for a unit impulse.</summary>
    private protected void FinishPrestep(Matrix3x3 response, Fix64 maximumForce, Fix64 dt)
    {
        effectiveMassMatrix = EffectiveMass.Invert(response, usedSoftness);
        maxForceDt = Impulses.Cap(maximumForce, dt);
    }

    private protected abstract void Apply(FixVector3 impulse);
}
