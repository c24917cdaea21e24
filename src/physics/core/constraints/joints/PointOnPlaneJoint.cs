namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>Keeps a point of B on a plane that is fixed to A.</summary>
/// <remarks>
/// With P the nearest point of the plane, C = (P − p)·n and J = [n, rA × n, −n, −(rB × n)]. The error reported is −C.
/// </remarks>
public sealed class PointOnPlaneJoint : SingleRowJoint
{
    private AttachedPoint planeAnchor;
    private AttachedAxis planeNormal;
    private AttachedPoint pointAnchor;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public PointOnPlaneJoint() => IsActive = false;

    public PointOnPlaneJoint(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 planeAnchor,
        FixVector3 normal,
        FixVector3 pointAnchor
    )
    {
        Connect(connectionA, connectionB);
        PointAnchor = pointAnchor;
        PlaneAnchor = planeAnchor;
        PlaneNormal = normal;
    }

    public FixVector3 PlaneAnchor
    {
        get => planeAnchor.World;
        set => planeAnchor.SetWorld(A, value);
    }

    public FixVector3 LocalPlaneAnchor
    {
        get => planeAnchor.Local;
        set => planeAnchor.SetLocal(A, value);
    }

    public FixVector3 PlaneNormal
    {
        get => planeNormal.World;
        set
        {
            planeNormal.SetWorld(A, value);
            row.SetLinear(planeNormal.World);
        }
    }

    public FixVector3 LocalPlaneNormal
    {
        get => planeNormal.Local;
        set
        {
            planeNormal.SetLocal(A, value);
            row.SetLinear(planeNormal.World);
        }
    }

    public FixVector3 PointAnchor
    {
        get => pointAnchor.World;
        set => pointAnchor.SetWorld(B, value);
    }

    public FixVector3 LocalPointAnchor
    {
        get => pointAnchor.Local;
        set => pointAnchor.SetLocal(B, value);
    }

    /// <summary>From A's position to the plane's nearest point, as of the last prestep.</summary>
    public FixVector3 OffsetA { get; private set; }

    /// <summary>From B's position to the point, as of the last prestep.</summary>
    public FixVector3 OffsetB { get; private set; }

    public override Fix64 RelativeVelocity =>
        FixVector3.Dot(A.VelocityAtOffset(OffsetA) - B.VelocityAtOffset(OffsetB), PlaneNormal);

    public override void Update(Fix64 dt)
    {
        planeNormal.Refresh(A);
        planeAnchor.Refresh(A);
        pointAnchor.Refresh(B);
        var n = PlaneNormal;
        var nearest = PointAnchor + n * (FixVector3.Dot(PlaneAnchor, n) - FixVector3.Dot(PointAnchor, n));
        OffsetA = nearest - A._position;
        OffsetB = pointAnchor.Offset;
        row.SetLinear(n);
        row.AngularA = FixVector3.Cross(OffsetA, n);
        row.AngularB = -FixVector3.Cross(OffsetB, n);

        error = FixVector3.Dot(PointAnchor - nearest, n);
        row.TargetVelocity = -CapCorrection(-UpdateSpring(dt) * error);
        if (A.isDynamic || B.isDynamic)
            row.UpdateMass(A, B, softness);
        else
            row.Mass = F64.C0;
    }

    public override void ExclusiveUpdate()
    {
        row.AccumulatedImpulse = Impulses.Carried(row.AccumulatedImpulse);
        Apply(row.AccumulatedImpulse);
    }

    // The negations here and in Apply are placed unlike the row's own, and products round toward −∞.
    public override Fix64 SolveIteration()
    {
        var impulse = (RelativeVelocity - row.TargetVelocity + softness * row.AccumulatedImpulse) * -row.Mass;
        row.AccumulatedImpulse += impulse;
        Apply(impulse);
        return Fix64.Abs(impulse);
    }

    private void Apply(Fix64 impulse)
    {
        var linear = PlaneNormal * impulse;
        A.ReceiveImpulse(linear, row.AngularA * impulse);
        B.ReceiveImpulse(-linear, row.AngularB * impulse);
    }
}
