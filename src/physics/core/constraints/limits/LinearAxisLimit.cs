namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Keeps the travel of B's anchor from A's, along an axis of A, within a range.</summary>
/// <remarks>
/// With d = (pB − pA)·n and r from A's position to pB, J = [n, r × n, −n, −(rB × n)], so J·v = −ḋ. Error and impulse
/// are positive above the maximum and negative below the minimum. Inside the range the error keeps its last value.
/// </remarks>
public sealed class LinearAxisLimit : SingleRowLimit
{
    private AnchorPair anchors;
    private AttachedAxis axis;
    private Fix64 minimum;
    private Fix64 maximum;
    private bool isBelowMinimum;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public LinearAxisLimit() => IsActive = false;

    public LinearAxisLimit(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 anchorA,
        FixVector3 anchorB,
        FixVector3 axis,
        Fix64 minimum,
        Fix64 maximum
    )
    {
        Connect(connectionA, connectionB);
        AnchorA = anchorA;
        AnchorB = anchorB;
        Axis = axis;
        Minimum = minimum;
        Maximum = maximum;
    }

    /// <summary>Raises the maximum if need be.</summary>
    public Fix64 Minimum
    {
        get => minimum;
        set => (minimum, maximum) = (value, MathHelper.Max(value, maximum));
    }

    /// <summary>Lowers the minimum if need be.</summary>
    public Fix64 Maximum
    {
        get => maximum;
        set => (minimum, maximum) = (MathHelper.Min(minimum, value), value);
    }

    public FixVector3 AnchorA
    {
        get => anchors.A.World;
        set => anchors.A.SetWorld(A, value);
    }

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

    public FixVector3 AnchorB
    {
        get => anchors.B.World;
        set => anchors.B.SetWorld(B, value);
    }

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

    /// <summary>The direction of travel, fixed to A.</summary>
    public FixVector3 Axis
    {
        get => axis.World;
        set => axis.SetWorld(A, value);
    }

    public FixVector3 LocalAxis
    {
        get => axis.Local;
        set => axis.SetLocal(A, value);
    }

    private protected override bool PushesAgainstRow => isBelowMinimum;

    public override void Update(Fix64 dt)
    {
        anchors.Refresh(A, B);
        axis.Refresh(A);
        var travel = FixVector3.Dot(anchors.Separation, axis.World);
        isBelowMinimum = travel < minimum;
        if (travel >= minimum && travel <= maximum)
        {
            Release(keepError: true);
            return;
        }

        IsLimitExceeded = true;
        error = isBelowMinimum ? -BeyondMargin(minimum - travel) : BeyondMargin(travel - maximum);
        anchors.SetSlideRow(ref row, A, axis.World);
        row.TargetVelocity = CapCorrection(error * UpdateSpring(dt));
        if (Bounciness > F64.C0)
            Bounce();
        row.UpdateMass(A, B, softness);
    }

    // Unlike the other limits and the contacts, this one does not bounce at all up to the threshold, rather than from
    // 0.3 of it: that gate is how a slider's bounce is defined, and it decides whether a slow approach bounces, so
    // the shared fade alone would not give the same bits.
    private void Bounce()
    {
        var approachSpeed = isBelowMinimum ? RowVelocity : -RowVelocity;
        if (approachSpeed <= BounceVelocityThreshold)
            return;
        row.TargetVelocity = isBelowMinimum
            ? -WithBounce(-row.TargetVelocity, approachSpeed)
            : WithBounce(row.TargetVelocity, approachSpeed);
    }
}
