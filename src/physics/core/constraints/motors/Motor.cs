namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>A constraint that drives the relative motion of two entities with a bounded force.</summary>
public abstract class Motor : TwoEntityConstraint
{
    /// <summary>The greatest impulse of the current step.</summary>
    protected Fix64 maxForceDt = Fix64.MaxValue;

    /// <summary>The softness of the current step, from the servo's spring or from the velocity motor.</summary>
    protected Fix64 usedSoftness;

    protected void ComputeMaxForces(Fix64 maxForce, Fix64 dt) => maxForceDt = Impulses.Cap(maxForce, dt);
}
