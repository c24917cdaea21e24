namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>A limit that pushes along one degree of freedom.</summary>
public abstract class SingleRowLimit : JointLimit, I1DImpulseConstraintWithError, I1DJacobianConstraint
{
    private protected ConstraintRow row;
    private protected Fix64 error;

    private protected SingleRowLimit() { }

    /// <summary>Zero while the limit is not exceeded.</summary>
    public Fix64 RelativeVelocity => IsLimitExceeded ? RowVelocity : F64.C0;

    /// <summary>Whether the impulse that pushes back is negative along the row.</summary>
    private protected virtual bool PushesAgainstRow => false;

    private protected virtual Fix64 RowVelocity => row.Velocity(A, B);

    public Fix64 Error => error;

    public Fix64 TotalImpulse => row.AccumulatedImpulse;

    public void GetLinearJacobianA(out FixVector3 jacobian) => jacobian = row.LinearA;

    public void GetLinearJacobianB(out FixVector3 jacobian) => jacobian = row.LinearB;

    public void GetAngularJacobianA(out FixVector3 jacobian) => jacobian = row.AngularA;

    public void GetAngularJacobianB(out FixVector3 jacobian) => jacobian = row.AngularB;

    public void GetMassMatrix(out Fix64 outputMassMatrix) => outputMassMatrix = row.Mass;

    public override void ExclusiveUpdate() => row.WarmStart(A, B);

    internal override Fix64 Resistance(in ConstraintRow other)
    {
        if (!isActiveInSolver || !IsLimitExceeded)
            return F64.C0;
        var alignment = row.Dot(other);
        return PushesAgainstRow ? -alignment : alignment;
    }

    public override Fix64 SolveIteration() =>
        PushesAgainstRow
            ? row.Solve(A, B, RowVelocity, softness, Fix64.MinValue, F64.C0)
            : row.Solve(A, B, RowVelocity, softness, F64.C0, Fix64.MaxValue);

    /// <summary>Leaves the step, and forgets the impulse so that the next touch of a bound starts cold.</summary>
    private protected void Release(bool keepError = false)
    {
        isActiveInSolver = false;
        IsLimitExceeded = false;
        row.AccumulatedImpulse = F64.C0;
        if (!keepError)
            error = F64.C0;
    }
}
