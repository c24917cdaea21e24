namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>Keeps a point of B on a line that is fixed to A.</summary>
/// <remarks>
/// With P the nearest point of the line and t each of two axes across it, C = (P − p)·t and
/// J = [t, rA × t, −t, t × rB], where rA runs from A's position to p rather than to P: the axes turn with A, and
/// only with rA to p is J·v the rate of C. Both impulses then act at p, and turn the pair about no point.
/// The error reported is −C.
/// </remarks>
public sealed class PointOnLineJoint : Joint, I2DImpulseConstraintWithError, I2DJacobianConstraint
{
    private AttachedPoint lineAnchor;
    private AttachedAxis lineDirection;
    private AttachedPoint point;
    private FixVector3 localRestrictedAxis1;
    private FixVector3 localRestrictedAxis2;
    private FixVector3 worldRestrictedAxis1;
    private FixVector3 worldRestrictedAxis2;
    private FixVector3 angularA1;
    private FixVector3 angularA2;
    private FixVector3 angularB1;
    private FixVector3 angularB2;
    private Matrix2x2 negativeEffectiveMassMatrix;
    private FixVector2 biasVelocity;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public PointOnLineJoint() => IsActive = false;

    public PointOnLineJoint(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 lineAnchor,
        FixVector3 lineDirection,
        FixVector3 pointLocation
    )
    {
        Connect(connectionA, connectionB);
        LineAnchor = lineAnchor;
        LineDirection = lineDirection;
        Point = pointLocation;
    }

    public FixVector3 LineAnchor
    {
        get => lineAnchor.World;
        set => lineAnchor.SetWorld(A, value);
    }

    public FixVector3 LocalLineAnchor
    {
        get => lineAnchor.Local;
        set => lineAnchor.SetLocal(A, value);
    }

    public FixVector3 LineDirection
    {
        get => lineDirection.World;
        set
        {
            lineDirection.SetWorld(A, value);
            UpdateRestrictedAxes();
        }
    }

    public FixVector3 LocalLineDirection
    {
        get => lineDirection.Local;
        set
        {
            lineDirection.SetLocal(A, value);
            UpdateRestrictedAxes();
        }
    }

    public FixVector3 Point
    {
        get => point.World;
        set => point.SetWorld(B, value);
    }

    public FixVector3 LocalPoint
    {
        get => point.Local;
        set => point.SetLocal(B, value);
    }

    /// <summary>From A's position to the point, where A's impulse acts, as of the last prestep.</summary>
    public FixVector3 OffsetA { get; private set; }

    /// <summary>From B's position to the point, as of the last prestep.</summary>
    public FixVector3 OffsetB { get; private set; }

    public FixVector2 Error { get; private set; }

    public FixVector2 TotalImpulse { get; private set; }

    public FixVector2 RelativeVelocity => AcrossLine(A.VelocityAtOffset(OffsetA) - B.VelocityAtOffset(OffsetB));

    public void GetLinearJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        (jacobianX, jacobianY) = (worldRestrictedAxis1, worldRestrictedAxis2);

    public void GetLinearJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        (jacobianX, jacobianY) = (-worldRestrictedAxis1, -worldRestrictedAxis2);

    public void GetAngularJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        (jacobianX, jacobianY) = (angularA1, angularA2);

    public void GetAngularJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        (jacobianX, jacobianY) = (angularB1, angularB2);

    public void GetMassMatrix(out Matrix2x2 massMatrix) =>
        Matrix2x2.Negate(ref negativeEffectiveMassMatrix, out massMatrix);

    public override void Update(Fix64 dt)
    {
        worldRestrictedAxis1 = A.DirectionToWorld(localRestrictedAxis1);
        worldRestrictedAxis2 = A.DirectionToWorld(localRestrictedAxis2);
        lineAnchor.Refresh(A);
        lineDirection.Refresh(A);
        point.Refresh(B);
        var nearest = LineAnchor + LineDirection * FixVector3.Dot(Point - LineAnchor, LineDirection);
        OffsetA = Point - A._position;
        OffsetB = point.Offset;

        Error = AcrossLine(Point - nearest);
        biasVelocity = CapCorrection(Error * -UpdateSpring(dt));

        angularA1 = FixVector3.Cross(OffsetA, worldRestrictedAxis1);
        angularA2 = FixVector3.Cross(OffsetA, worldRestrictedAxis2);
        angularB1 = FixVector3.Cross(worldRestrictedAxis1, OffsetB);
        angularB2 = FixVector3.Cross(worldRestrictedAxis2, OffsetB);
        Matrix2x2.CreateScale(softness, out var response);
        AddResponse(ref response, A, angularA1, angularA2);
        AddResponse(ref response, B, angularB1, angularB2);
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
        var excess = biasVelocity + RelativeVelocity + softness * TotalImpulse;
        Matrix2x2.Transform(ref excess, ref negativeEffectiveMassMatrix, out var impulse);
        TotalImpulse += impulse;
        Apply(impulse);
        return Impulses.Measure(impulse);
    }

    private static void AddResponse(ref Matrix2x2 response, Entity entity, FixVector3 angular1, FixVector3 angular2)
    {
        if (!entity.isDynamic)
            return;
        var spin = entity.SpinFrom(angular1);
        response.M11 += entity.inverseMass + FixVector3.Dot(spin, angular1);
        response.M12 += FixVector3.Dot(spin, angular2);
        response.M21 = response.M12;
        response.M22 += entity.PointResponse(angular2);
    }

    private void UpdateRestrictedAxes() =>
        (localRestrictedAxis1, localRestrictedAxis2) = JointAxes.PlaneAcross(lineDirection.Local);

    private FixVector2 AcrossLine(FixVector3 v) =>
        new(FixVector3.Dot(v, worldRestrictedAxis1), FixVector3.Dot(v, worldRestrictedAxis2));

    private void Apply(FixVector2 impulse)
    {
        var linear = worldRestrictedAxis1 * impulse.x + worldRestrictedAxis2 * impulse.y;
        A.ReceiveImpulse(linear, angularA1 * impulse.x + angularA2 * impulse.y);
        B.ReceiveImpulse(-linear, angularB1 * impulse.x + angularB2 * impulse.y);
    }
}
