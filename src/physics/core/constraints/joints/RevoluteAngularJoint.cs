/*
 * Cancels relative spin across A's axis with two rows solved together. Update must come first in a
 * step: it brings both axes to world space and derives the error, the bias velocity and the
 * negated mass. ExclusiveUpdate then applies the carried impulse, and SolveIteration adds
 * corrections to the same total. They share the two constrained axes, which are fixed in A and
 * turn with it.
 */
namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>Keeps an axis of B parallel to an axis of A, so that they can turn only about it.</summary>
/// <remarks>
/// With t each of two axes across A's, C = −(axisA × axisB)·t and J = [0, t, 0, −t]. The error reported is −C.
/// </remarks>
public sealed class RevoluteAngularJoint : Joint, I2DImpulseConstraintWithError, I2DJacobianConstraint
{
    private AttachedAxis axisA;
    private AttachedAxis axisB;
    /// <summary>
    /// Derived only when A's free axis is set. Update turns this pair into the world pair, which
    /// stays as it was between a setter and the next Update.
    /// </summary>
    private FixVector3 localConstrainedAxis1;
    private FixVector3 localConstrainedAxis2;
    private FixVector3 worldConstrainedAxis1;
    private FixVector3 worldConstrainedAxis2;
    /// <summary>
    /// Negated so that multiplying it by a velocity excess gives an impulse opposing that excess.
    /// </summary>
    private Matrix2x2 negativeEffectiveMassMatrix;
    private FixVector2 biasVelocity;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public RevoluteAngularJoint() => IsActive = false;

    public RevoluteAngularJoint(Entity? connectionA, Entity? connectionB, FixVector3 freeAxis)
    {
        // The setters below convert through A and B, so the connections come first. Sharing one
        // direction starts the axes aligned.
        Connect(connectionA, connectionB);
        WorldFreeAxisA = freeAxis;
        WorldFreeAxisB = freeAxis;
    }

    public FixVector3 WorldFreeAxisA
    {
        get => axisA.World;
        set
        {
            axisA.SetWorld(A, value);
            UpdateRestrictedAxes();
        }
    }

    public FixVector3 LocalFreeAxisA
    {
        get => axisA.Local;
        set
        {
            axisA.SetLocal(A, value);
            UpdateRestrictedAxes();
        }
    }

    public FixVector3 WorldFreeAxisB
    {
        get => axisB.World;
        set => axisB.SetWorld(B, value);
    }

    public FixVector3 LocalFreeAxisB
    {
        get => axisB.Local;
        set => axisB.SetLocal(B, value);
    }

    public FixVector2 Error { get; private set; }

    public FixVector2 TotalImpulse { get; private set; }

    public FixVector2 RelativeVelocity => AcrossAxis(A.angularVelocity - B.angularVelocity);

    public void GetLinearJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        ReportedRows.Zero(out jacobianX, out jacobianY);

    public void GetLinearJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        ReportedRows.Zero(out jacobianX, out jacobianY);

    public void GetAngularJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        (jacobianX, jacobianY) = (worldConstrainedAxis1, worldConstrainedAxis2);

    public void GetAngularJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        (jacobianX, jacobianY) = (-worldConstrainedAxis1, -worldConstrainedAxis2);

    /// <summary>Gives the effective mass negated.</summary>
    public void GetMassMatrix(out Matrix2x2 massMatrix) => massMatrix = negativeEffectiveMassMatrix;

    public override void Update(Fix64 dt)
    {
        axisA.Refresh(A);
        axisB.Refresh(B);
        // AcrossAxis reads the world pair, so both must be current before the error and the
        // response are taken.
        worldConstrainedAxis1 = A.DirectionToWorld(localConstrainedAxis1);
        worldConstrainedAxis2 = A.DirectionToWorld(localConstrainedAxis2);
        // For unit axes the cross product is as long as the sine of their angle. B tilted by +0.1
        // about the first constrained axis gives about (0.0998, 0), and the bias turns A after B.
        Error = AcrossAxis(FixVector3.Cross(axisA.World, axisB.World));
        biasVelocity = CapCorrection(Error * -UpdateSpring(dt));

        // With neither entity dynamic, the inverse inertia below stays zero and the response holds
        // only softness.
        RequireDynamicConnection();
        var inertiaInverse = A.isDynamic ? A.inertiaTensorInverse : default;
        if (B.isDynamic)
            Matrix3x3.Add(ref inertiaInverse, ref B.inertiaTensorInverse, out inertiaInverse);
        // Each row is the spin, across the axis, from a unit impulse about one constrained axis.
        // Inverse inertias of 2 and 3 times the identity, with no softness, give 5 on the diagonal
        // and 0 off it.
        var first = AcrossAxis(Matrix3x3.Transform(worldConstrainedAxis1, inertiaInverse));
        var second = AcrossAxis(Matrix3x3.Transform(worldConstrainedAxis2, inertiaInverse));
        var response = new Matrix2x2(first.x + softness, first.y, second.x, second.y + softness);
        var mass = EffectiveMass.Invert(response);
        Matrix2x2.Negate(ref mass, out negativeEffectiveMassMatrix);
    }

    public override void ExclusiveUpdate()
    {
        TotalImpulse = Impulses.Carried(TotalImpulse);
        Apply(TotalImpulse);
    }

    public override Fix64 SolveIteration()
    {
        // The softness term grows with the total, so a soft joint settles with some velocity left
        // over.
        var excess = RelativeVelocity + biasVelocity + TotalImpulse * softness;
        Matrix2x2.Transform(ref excess, ref negativeEffectiveMassMatrix, out var impulse);
        TotalImpulse += impulse;
        Apply(impulse);
        return Impulses.Measure(impulse);
    }

    private void UpdateRestrictedAxes() =>
        (localConstrainedAxis1, localConstrainedAxis2) = JointAxes.PlaneAcross(axisA.Local);

    private FixVector2 AcrossAxis(FixVector3 v) =>
        new(FixVector3.Dot(v, worldConstrainedAxis1), FixVector3.Dot(v, worldConstrainedAxis2));

    private void Apply(FixVector2 impulse) =>
        TurnAgainstEachOther(worldConstrainedAxis1 * impulse.x + worldConstrainedAxis2 * impulse.y);
}
