namespace Kelvane.Physics.Core.Constraints.Joints;

/// <summary>Keeps two anchor points at a fixed distance.</summary>
/// <remarks>
/// C = |pB − pA| − d. With n the unit vector from pA to pB, J = [−n, −(rA × n), n, rB × n]. The error reported is −C.
/// </remarks>
public sealed class DistanceJoint : SingleRowJoint
{
    private AnchorPair anchors;
    private Fix64 distance;

    /// <summary>Starts inactive, with both ends on the world.</summary>
    public DistanceJoint()
        : this(null, null, FixVector3.Zero, FixVector3.Zero) => IsActive = false;

    public DistanceJoint(Entity? connectionA, Entity? connectionB, FixVector3 anchorA, FixVector3 anchorB)
    {
        Connect(connectionA, connectionB);
        Distance = FixVector3.Distance(anchorA, anchorB);
        WorldAnchorA = anchorA;
        WorldAnchorB = anchorB;
    }

    /// <summary>Never negative.</summary>
    public Fix64 Distance
    {
        get => distance;
        set => distance = MathHelper.Max(F64.C0, value);
    }

    public FixVector3 WorldAnchorA
    {
        get => anchors.A.World;
        set => anchors.A.SetWorldByQuaternion(A, value);
    }

    public FixVector3 LocalAnchorA
    {
        get => anchors.A.Local;
        set => anchors.A.SetLocal(A, value);
    }

    public FixVector3 WorldAnchorB
    {
        get => anchors.B.World;
        set => anchors.B.SetWorldByQuaternion(B, value);
    }

    public FixVector3 LocalAnchorB
    {
        get => anchors.B.Local;
        set => anchors.B.SetLocal(B, value);
    }

    public override void Update(Fix64 dt)
    {
        anchors.Refresh(A, B);
        var length = anchors.Separation.Length();
        anchors.SetDistanceRow(ref row, length, parting: true);
        if (!A.isDynamic && !B.isDynamic)
        {
            isActiveInSolver = false;
            row.AccumulatedImpulse = F64.C0;
            return;
        }

        var errorReduction = UpdateSpring(dt);
        anchors.UpdateDistanceMass(ref row, A, B, softness);
        error = distance - length;
        row.TargetVelocity = CapCorrection(error * errorReduction);
    }
}
