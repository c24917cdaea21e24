namespace Kelvane.Physics.Core.Constraints;

/// <summary>Reports the Jacobian and effective mass of the last prestep, for one degree of freedom.</summary>
public interface I1DJacobianConstraint
{
    void GetLinearJacobianA(out FixVector3 jacobian);
    void GetLinearJacobianB(out FixVector3 jacobian);
    void GetAngularJacobianA(out FixVector3 jacobian);
    void GetAngularJacobianB(out FixVector3 jacobian);
    void GetMassMatrix(out Fix64 outputMassMatrix);
}
