namespace Kelvane.Physics.Core.Constraints;

/// <summary>Reports the Jacobian and effective mass of the last prestep, for two degrees of freedom.</summary>
public interface I2DJacobianConstraint
{
    void GetLinearJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY);
    void GetLinearJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY);
    void GetAngularJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY);
    void GetAngularJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY);
    void GetMassMatrix(out Matrix2x2 massMatrix);
}
