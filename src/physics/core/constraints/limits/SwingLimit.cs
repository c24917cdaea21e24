namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Keeps an axis of B inside a circular cone about an axis of A.</summary>
/// <remarks>
/// C = axisA·axisB − cos(maximum) ≥ 0. With h = axisA × axisB, not normalized, J = [0, h, 0, −h]. Error, margin and
/// speeds are therefore in cosines, not radians. Past a right angle the cosine flattens out, so there the correction is
/// capped at the turn that the spring asks for the excess angle itself.
/// </remarks>
public sealed class SwingLimit : SingleRowLimit
{
    private AttachedAxis axisA;
    private AttachedAxis axisB;
    private Fix64 minimumCosine = F64.C1;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public SwingLimit() => IsActive = false;

    public SwingLimit(Entity? connectionA, Entity? connectionB, FixVector3 axisA, FixVector3 axisB, Fix64 maximumAngle)
    {
        Connect(connectionA, connectionB);
        WorldAxisA = axisA;
        WorldAxisB = axisB;
        MaximumAngle = maximumAngle;
    }

    /// <summary>In radians, within [0, π]. It is kept as a cosine, so it may read back slightly changed.</summary>
    public Fix64 MaximumAngle
    {
        get => Fix64.Acos(minimumCosine);
        set => minimumCosine = Fix64.Cos(MathHelper.Clamp(value, F64.C0, MathHelper.Pi));
    }

    public FixVector3 WorldAxisA
    {
        get => axisA.World;
        set => axisA.SetWorldByQuaternion(A, value);
    }

    public FixVector3 LocalAxisA
    {
        get => axisA.Local;
        set => axisA.SetLocal(A, value);
    }

    public FixVector3 WorldAxisB
    {
        get => axisB.World;
        set => axisB.SetWorldByQuaternion(B, value);
    }

    public FixVector3 LocalAxisB
    {
        get => axisB.Local;
        set => axisB.SetLocal(B, value);
    }

    private protected override Fix64 RowVelocity => FixVector3.Dot(A.angularVelocity - B.angularVelocity, row.AngularA);

    public override void Update(Fix64 dt)
    {
        axisA.Refresh(A);
        axisB.Refresh(B);
        var cosine = FixVector3.Dot(axisA.World, axisB.World);
        if (cosine > minimumCosine)
        {
            Release();
            return;
        }

        IsLimitExceeded = true;
        var cross = FixVector3.Cross(axisA.World, axisB.World);
        var hingeAxis = cross.LengthSquared() < Toolbox.Epsilon ? JointAxes.Across(axisA.World) : cross;
        row.SetAngular(hingeAxis);

        var errorReduction = UpdateSpring(dt);
        error = BeyondMargin(minimumCosine - cosine);
        var correction = error * errorReduction;
        // A cosine error e asks for a turn of about e / |h|. Within a right angle that is never more than the excess
        // angle itself, so the cosine error stands there to the bit. Beyond it the turn grows without bound toward a
        // half turn: a body at rest 29.5° past a cone of 150° would leave at 31.5 radians a second.
        if (cosine < F64.C0)
        {
            var excessAngle = MathHelper.Max(F64.C0, Fix64.Atan2(cross.Length(), cosine) - MaximumAngle);
            correction = MathHelper.Min(correction, excessAngle * errorReduction * hingeAxis.Length());
        }
        row.TargetVelocity = WithBounce(CapCorrection(correction), -RowVelocity);

        // Both sides use the hinge axis itself: B's negated row would round differently.
        row.Mass = F64.C1 / (A.AngularResponse(hingeAxis) + softness + B.AngularResponse(hingeAxis));
    }
}
