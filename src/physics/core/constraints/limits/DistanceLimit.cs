namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Keeps the distance between two anchor points within a range.</summary>
/// <remarks>
/// With n the unit vector from pA to pB, C = |pB − pA| − minimum ≥ 0 has J = [−n, −(rA × n), n, rB × n], and
/// C = maximum − |pB − pA| ≥ 0 has its negation.
/// </remarks>
public sealed class DistanceLimit : SingleRowLimit
{
    private AnchorPair anchors;
    private Fix64 minimumLength;
    private Fix64 maximumLength;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public DistanceLimit() => IsActive = false;

    public DistanceLimit(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 anchorA,
        FixVector3 anchorB,
        Fix64 minimumLength,
        Fix64 maximumLength
    )
    {
        Connect(connectionA, connectionB);
        MinimumLength = minimumLength;
        MaximumLength = maximumLength;
        WorldAnchorA = anchorA;
        WorldAnchorB = anchorB;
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

    /// <summary>Never negative. Raises the maximum if need be.</summary>
    public Fix64 MinimumLength
    {
        get => minimumLength;
        set
        {
            minimumLength = MathHelper.Max(F64.C0, value);
            maximumLength = MathHelper.Max(minimumLength, maximumLength);
        }
    }

    /// <summary>Never negative. Lowers the minimum if need be.</summary>
    public Fix64 MaximumLength
    {
        get => maximumLength;
        set
        {
            maximumLength = MathHelper.Max(F64.C0, value);
            minimumLength = MathHelper.Min(minimumLength, maximumLength);
        }
    }

    public override void Update(Fix64 dt)
    {
        anchors.Refresh(A, B);
        var length = anchors.Separation.Length();
        if (length >= minimumLength && length <= maximumLength)
        {
            Release();
            return;
        }

        IsLimitExceeded = true;
        bool stretched = length > maximumLength;
        anchors.SetDistanceRow(ref row, length, parting: !stretched);
        if (!A.isDynamic && !B.isDynamic)
        {
            isActiveInSolver = false;
            row.AccumulatedImpulse = F64.C0;
            return;
        }

        var errorReduction = UpdateSpring(dt);
        anchors.UpdateDistanceMass(ref row, A, B, softness);
        error = BeyondMargin(stretched ? length - maximumLength : minimumLength - length);
        row.TargetVelocity = WithBounce(PushBack(error, errorReduction), -RowVelocity);
    }
}
