namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Keeps the twist between two entities, about an axis of each, within a range.</summary>
/// <remarks>
/// With n the unit bisector of the axes, C = twist − minimum ≥ 0 has J = [0, −n, 0, n], and C = maximum − twist ≥ 0 has
/// its negation. The error is the turn back to the nearer bound. Axes within 0.81° of opposite leave the limit out of
/// the step.
/// </remarks>
public sealed class TwistLimit : SingleRowLimit
{
    private AngleRange range;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public TwistLimit() => IsActive = false;

    public TwistLimit(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 axisA,
        FixVector3 axisB,
        Fix64 minimumAngle,
        Fix64 maximumAngle
    )
    {
        Connect(connectionA, connectionB);
        SetupJointTransforms(axisA, axisB);
        MinimumAngle = minimumAngle;
        MaximumAngle = maximumAngle;
    }

    /// <summary>The twist axis of A and the plane in which the angle is measured.</summary>
    public JointBasis3D BasisA { get; } = new();

    /// <summary>The twist axis of B and the direction whose angle is measured.</summary>
    public JointBasis2D BasisB { get; } = new();

    /// <summary>In radians, reduced to (−π, π]. The range runs upward from here and may cross π.</summary>
    public Fix64 MinimumAngle
    {
        get => range.Minimum;
        set => range.Minimum = value;
    }

    /// <summary>In radians, reduced to (−π, π].</summary>
    public Fix64 MaximumAngle
    {
        get => range.Maximum;
        set => range.Maximum = value;
    }

    /// <summary>Sets both bases so that the present twist is zero.</summary>
    public void SetupJointTransforms(FixVector3 worldTwistAxisA, FixVector3 worldTwistAxisB) =>
        JointAxes.SetupTwist(BasisA, A, worldTwistAxisA, BasisB, B, worldTwistAxisB);

    public override void Update(Fix64 dt)
    {
        BasisA.RotationMatrix = A.orientationMatrix;
        BasisB.RotationMatrix = B.orientationMatrix;
        var fromMinimum = range.GetDistanceFromMinimum(JointAxes.MeasureTwist(BasisA, BasisB));
        var pastMaximum = fromMinimum - range.Width;
        if (pastMaximum < F64.C0)
        {
            Release();
            return;
        }

        IsLimitExceeded = true;
        var shortOfMinimum = MathHelper.TwoPi - fromMinimum;
        error = pastMaximum > shortOfMinimum ? shortOfMinimum : -pastMaximum;
        var (axisA, axisB) = (BasisA.PrimaryAxis, BasisB.PrimaryAxis);
        if (!row.TrySetTwist(axisA, axisB) || !JointAxes.CanMeasureTwist(axisA, axisB))
        {
            isActiveInSolver = false;
            return;
        }
        if (error <= F64.C0)
            row.SetAngular(row.AngularB);

        var errorReduction = UpdateSpring(dt);
        var scale = JointAxes.TwistCorrectionScale(axisA, axisB, errorReduction, dt);
        row.TargetVelocity = WithBounce(PushBack(BeyondMargin(Fix64.Abs(error)), errorReduction) * scale, -RowVelocity);
        row.UpdateMass(A, B, softness);
    }
}
