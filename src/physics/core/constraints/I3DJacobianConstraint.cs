namespace Kelvane.Physics.Core.Constraints;

/// <summary>Reports the Jacobian and effective mass of the last prestep, for three degrees of freedom.</summary>
public interface I3DJacobianConstraint
{
    void GetLinearJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ);
    void GetLinearJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ);
    void GetAngularJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ);
    void GetAngularJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ);
    void GetMassMatrix(out Matrix3x3 outputMassMatrix);
}
