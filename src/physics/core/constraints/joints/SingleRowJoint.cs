/*
 * Solves one row that derived joints fill in during Update, which must run before the warm start
 * and the iterations because both read its Jacobian, mass and accumulated impulse.
 */
namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>A joint that removes one degree of freedom.</summary>
public abstract class SingleRowJoint : Joint, I1DImpulseConstraintWithError, I1DJacobianConstraint
{
    private protected ConstraintRow row;
    private protected Fix64 error;

    private protected SingleRowJoint() { }

    /// <summary>
    /// SolveIteration feeds this to the row, so an override also changes what is solved.
    /// </summary>
    public virtual Fix64 RelativeVelocity => row.Velocity(A, B);

    public Fix64 Error => error;

    public Fix64 TotalImpulse => row.AccumulatedImpulse;

    public void GetLinearJacobianA(out FixVector3 jacobian) => jacobian = row.LinearA;

    public void GetLinearJacobianB(out FixVector3 jacobian) => jacobian = row.LinearB;

    public void GetAngularJacobianA(out FixVector3 jacobian) => jacobian = row.AngularA;

    public void GetAngularJacobianB(out FixVector3 jacobian) => jacobian = row.AngularB;

    public void GetMassMatrix(out Fix64 outputMassMatrix) => outputMassMatrix = row.Mass;

    public override void ExclusiveUpdate() => row.WarmStart(A, B);

    /// <summary>
    /// The full Fix64 range as bounds lets the accumulated impulse take either sign, unlike a
    /// one-sided limit.
    /// </summary>
    public override Fix64 SolveIteration() =>
        row.Solve(A, B, RelativeVelocity, softness, Fix64.MinValue, Fix64.MaxValue);
}
