/*
 * Keeps the relative orientation of two entities with a purely angular, three-component impulse.
 * The initial orientations are stored as conjugates, so that Update gets each entity's turn since
 * then with one multiplication and takes the difference of the two turns as the error. From it
 * come the correction velocity and the effective mass, which the iterations use after
 * ExclusiveUpdate has applied the impulse carried over.
 */
namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>Keeps two entities at their initial relative orientation.</summary>
/// <remarks>C is the rotation vector of (qA·qA₀*)·(qB·qB₀*)*, and J·v = ωA − ωB.</remarks>
public sealed class NoRotationJoint : Joint, I3DImpulseConstraintWithError, I3DJacobianConstraint
{
    private FixQuaternion initialQuaternionConjugateA;
    private FixQuaternion initialQuaternionConjugateB;
    private Matrix3x3 effectiveMassMatrix;
    private FixVector3 biasVelocity;

    /// <summary>Starts inactive, and sees no error until both initial orientations are set.</summary>
    public NoRotationJoint() => IsActive = false;

    public NoRotationJoint(Entity? connectionA, Entity? connectionB)
    {
        // A and B have to be connected before their current orientations can be recorded as the
        // initial ones.
        Connect(connectionA, connectionB);
        InitialOrientationA = A.orientation;
        InitialOrientationB = B.orientation;
    }

    public FixQuaternion InitialOrientationA
    {
        get => FixQuaternion.Conjugate(initialQuaternionConjugateA);
        set => initialQuaternionConjugateA = FixQuaternion.Conjugate(value);
    }

    public FixQuaternion InitialOrientationB
    {
        get => FixQuaternion.Conjugate(initialQuaternionConjugateB);
        set => initialQuaternionConjugateB = FixQuaternion.Conjugate(value);
    }

    public FixVector3 Error { get; private set; }

    public FixVector3 TotalImpulse { get; private set; }

    /// <summary>
    /// B's spin minus A's, the opposite sign of J·v above.
    /// </summary>
    public FixVector3 RelativeVelocity => B.angularVelocity - A.angularVelocity;

    public void GetLinearJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Zero(out jacobianX, out jacobianY, out jacobianZ);

    public void GetLinearJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Zero(out jacobianX, out jacobianY, out jacobianZ);

    public void GetAngularJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Unit(out jacobianX, out jacobianY, out jacobianZ);

    public void GetAngularJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Unit(out jacobianX, out jacobianY, out jacobianZ);

    public void GetMassMatrix(out Matrix3x3 outputMassMatrix) => outputMassMatrix = effectiveMassMatrix;

    public override void Update(Fix64 dt)
    {
        var turnOfA = A.orientation * initialQuaternionConjugateA;
        var turnOfB = B.orientation * initialQuaternionConjugateB;
        // Equal turns cancel out: if both entities have turned 30° about the same axis there is no
        // error, while 30° for A and 10° for B leave 20°, about 0.35 radians along that axis.
        var difference = turnOfA * FixQuaternion.Conjugate(turnOfB);
        FixQuaternion.GetAxisAngleFromQuaternion(ref difference, out var axis, out var angle);
        Error = axis * angle;

        // UpdateSpring also sets the softness that the next line reads, so the two lines must keep
        // this order.
        biasVelocity = CapCorrection(Error * -UpdateSpring(dt));
        effectiveMassMatrix = ComputeRotationalMass(softness);
    }

    public override void ExclusiveUpdate()
    {
        TotalImpulse = Impulses.Carried(TotalImpulse);
        TurnAgainstEachOther(TotalImpulse);
    }

    public override Fix64 SolveIteration()
    {
        // Settles once B turns relative to A at the capped rate that reduces Error, less the share
        // that softness gives way.
        var impulse = Matrix3x3.Transform(
            RelativeVelocity + biasVelocity - TotalImpulse * softness,
            effectiveMassMatrix
        );
        TotalImpulse += impulse;
        TurnAgainstEachOther(impulse);
        return Impulses.Measure(impulse);
    }
}
