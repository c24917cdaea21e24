/*
 * Holds two anchor points together with a three-component impulse. Update refreshes the anchors
 * and from them forms the cross-product matrices, the effective mass and a capped correction
 * velocity. ExclusiveUpdate then applies the impulse carried over from the last step, and each
 * SolveIteration adds to that total whatever the remaining velocity error calls for. UpdateSpring
 * sets the softness that both the effective mass and the iterations use, so it has to run before
 * the mass is formed.
 */
namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>Pins a point of one entity to a point of another, leaving them free to turn.</summary>
/// <remarks>C = (xB + rB) − (xA + rA), so J·v = (vB + ωB × rB) − (vA + ωA × rA).</remarks>
public sealed class BallSocketJoint : Joint, I3DImpulseConstraintWithError, I3DJacobianConstraint
{
    private AnchorPair anchors;
    private Matrix3x3 rACrossProduct;
    private Matrix3x3 rBCrossProduct;
    private Matrix3x3 massMatrix;
    private FixVector3 biasVelocity;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public BallSocketJoint() => IsActive = false;

    public BallSocketJoint(Entity? connectionA, Entity? connectionB, FixVector3 anchorLocation)
    {
        // Must come first: the offsets are measured from A and B, and their setters pass these
        // entities on to the anchors.
        Connect(connectionA, connectionB);
        OffsetA = anchorLocation - A.Position;
        OffsetB = anchorLocation - B.Position;
    }

    /// <summary>From A's position to the anchor, in world space.</summary>
    public FixVector3 OffsetA
    {
        get => anchors.A.Offset;
        set => anchors.A.SetOffset(A, value);
    }

    public FixVector3 LocalOffsetA
    {
        get => anchors.A.Local;
        set => anchors.A.SetLocal(A, value);
    }

    /// <summary>From B's position to the anchor, in world space.</summary>
    public FixVector3 OffsetB
    {
        get => anchors.B.Offset;
        set => anchors.B.SetOffset(B, value);
    }

    public FixVector3 LocalOffsetB
    {
        get => anchors.B.Local;
        set => anchors.B.SetLocal(B, value);
    }

    public FixVector3 Error { get; private set; }

    public FixVector3 TotalImpulse { get; private set; }

    /// <summary>
    /// A's anchor velocity minus B's, the opposite sign of J·v above; the bias and the impulses in
    /// Apply follow this sign.
    /// </summary>
    public FixVector3 RelativeVelocity => A.VelocityAtOffset(OffsetA) - B.VelocityAtOffset(OffsetB);

    public void GetLinearJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Unit(out jacobianX, out jacobianY, out jacobianZ);

    public void GetLinearJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Unit(out jacobianX, out jacobianY, out jacobianZ);

    public void GetAngularJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        (jacobianX, jacobianY, jacobianZ) = (rACrossProduct.Right, rACrossProduct.Up, rACrossProduct.Forward);

    public void GetAngularJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        (jacobianX, jacobianY, jacobianZ) = (rBCrossProduct.Right, rBCrossProduct.Up, rBCrossProduct.Forward);

    public void GetMassMatrix(out Matrix3x3 outputMassMatrix) => outputMassMatrix = massMatrix;

    public override void Update(Fix64 dt)
    {
        anchors.Refresh(A, B);
        var errorReduction = UpdateSpring(dt);

        var (rA, rB) = (OffsetA, OffsetB);
        Matrix3x3.CreateCrossProduct(ref rA, out rACrossProduct);
        Matrix3x3.CreateCrossProduct(ref rB, out rBCrossProduct);
        // Throws when neither entity is dynamic, before any response is formed and inverted.
        RequireDynamicConnection();
        var response = new Matrix3x3();
        EffectiveMass.AddPointResponse(ref response, A, rA);
        EffectiveMass.AddPointResponse(ref response, B, rB);
        massMatrix = EffectiveMass.Invert(response, softness);

        Error = anchors.Separation;
        // The iterations drive RelativeVelocity + biasVelocity towards zero, hence the minus. An
        // error of 0.1 with an error reduction of 10 gives -1, which is met when A's anchor
        // approaches at speed 1; a MaxCorrectiveVelocity of 0.5 would halve that.
        biasVelocity = CapCorrection(Error * -errorReduction);
    }

    public override void ExclusiveUpdate()
    {
        // The carried value replaces the total before it is applied, so the total matches what the
        // bodies receive.
        TotalImpulse = Impulses.Carried(TotalImpulse);
        Apply(TotalImpulse);
    }

    public override Fix64 SolveIteration()
    {
        // The softness term lets the joint yield in proportion to the impulse it already holds;
        // with zero softness only the velocity error counts.
        var impulse = Matrix3x3.Transform(RelativeVelocity + biasVelocity - softness * TotalImpulse, massMatrix);
        TotalImpulse += impulse;
        Apply(impulse);
        return Impulses.Measure(impulse);
    }

    private void Apply(FixVector3 impulse)
    {
        A.ReceiveImpulseAtOffset(OffsetA, -impulse);
        B.ReceiveImpulseAtOffset(OffsetB, impulse);
    }
}
