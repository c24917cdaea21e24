namespace Kelvane.Physics.Core.Constraints.Limits;

/// <summary>Keeps the angle of B's test axis about a hinge axis of A within a range.</summary>
/// <remarks>
/// Each bound is a half-plane with inward normal m: C = m·test ≥ 0, so error and margin are sines. With n the unit
/// vector along m × test, J = [0, n, 0, −n]. Components x and y belong to the minimum and the maximum.
/// </remarks>
public sealed class RevoluteLimit : JointLimit, I2DImpulseConstraintWithError, I2DJacobianConstraint
{
    private AttachedAxis testAxis;
    private AngleRange range;
    private Bound lower;
    private Bound upper;

    /// <summary>Starts inactive: set the connections and the geometry, then activate it.</summary>
    public RevoluteLimit() => IsActive = false;

    /// <summary>Starts active, with the basis, the test axis and the angles still to be set.</summary>
    public RevoluteLimit(Entity? connectionA, Entity? connectionB) => Connect(connectionA, connectionB);

    /// <exception cref="ArgumentException">The two axes are not perpendicular.</exception>
    public RevoluteLimit(
        Entity? connectionA,
        Entity? connectionB,
        FixVector3 limitedAxis,
        FixVector3 testAxis,
        Fix64 minimumAngle,
        Fix64 maximumAngle
    )
        : this(connectionA, connectionB)
    {
        Basis.SetWorldAxes(limitedAxis, testAxis, A.orientationMatrix);
        TestAxis = Basis.XAxis;
        MinimumAngle = minimumAngle;
        MaximumAngle = maximumAngle;
    }

    /// <summary>The hinge axis and the direction of angle zero, fixed to A.</summary>
    public JointBasis2D Basis { get; } = new();

    /// <summary>The direction on B whose angle is measured.</summary>
    public FixVector3 TestAxis
    {
        get => testAxis.World;
        set => testAxis.SetWorld(B, value);
    }

    public FixVector3 LocalTestAxis
    {
        get => testAxis.Local;
        set => testAxis.SetLocal(B, value);
    }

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

    public FixVector2 Error => new(lower.Error, upper.Error);

    public FixVector2 TotalImpulse => new(lower.Row.AccumulatedImpulse, upper.Row.AccumulatedImpulse);

    /// <summary>Zero for a bound that is not exceeded.</summary>
    public FixVector2 RelativeVelocity => new(VelocityOf(lower), VelocityOf(upper));

    public void GetLinearJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        ReportedRows.Zero(out jacobianX, out jacobianY);

    public void GetLinearJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        ReportedRows.Zero(out jacobianX, out jacobianY);

    public void GetAngularJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        (jacobianX, jacobianY) = (lower.Row.AngularA, upper.Row.AngularA);

    public void GetAngularJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY) =>
        (jacobianX, jacobianY) = (lower.Row.AngularB, upper.Row.AngularB);

    public void GetMassMatrix(out Matrix2x2 massMatrix) =>
        massMatrix = new(lower.Row.Mass, F64.C0, F64.C0, upper.Row.Mass);

    public override void Update(Fix64 dt)
    {
        Basis.RotationMatrix = A.orientationMatrix;
        testAxis.Refresh(B);
        var lowerNormal = DirectionAt(MathHelper.PiOver2 + range.Minimum);
        var upperNormal = DirectionAt(range.Maximum - MathHelper.PiOver2);
        FindExceededBounds(FixVector3.Dot(lowerNormal, TestAxis), FixVector3.Dot(upperNormal, TestAxis));
        IsLimitExceeded = lower.IsActive || upper.IsActive;
        if (!IsLimitExceeded)
        {
            isActiveInSolver = false;
            return;
        }

        var errorReduction = UpdateSpring(dt);
        Prepare(ref lower, lowerNormal, errorReduction);
        Prepare(ref upper, upperNormal, errorReduction);
    }

    // An idle bound has no impulse, so it adds nothing to these sums.
    public override void ExclusiveUpdate()
    {
        lower.Row.AccumulatedImpulse = Impulses.Carried(lower.Row.AccumulatedImpulse);
        upper.Row.AccumulatedImpulse = Impulses.Carried(upper.Row.AccumulatedImpulse);
        var impulse = TotalImpulse;
        A.ReceiveImpulse(lower.Row.AngularA * impulse.x + upper.Row.AngularA * impulse.y);
        B.ReceiveImpulse(lower.Row.AngularB * impulse.x + upper.Row.AngularB * impulse.y);
    }

    public override Fix64 SolveIteration() => Solve(ref lower) + Solve(ref upper);

    internal override Fix64 Resistance(in ConstraintRow other) =>
        isActiveInSolver ? Resistance(lower, other) + Resistance(upper, other) : F64.C0;

    // A bound pushes with a positive impulse along its row.
    private static Fix64 Resistance(in Bound bound, in ConstraintRow other) =>
        bound.IsActive ? bound.Row.Dot(other) : F64.C0;

    private FixVector3 DirectionAt(Fix64 angle) =>
        Matrix3x3.Transform(Basis.XAxis, Matrix3x3.CreateFromAxisAngle(Basis.PrimaryAxis, angle));

    private void FindExceededBounds(Fix64 insideLower, Fix64 insideUpper)
    {
        bool belowLower = insideLower <= F64.C0;
        bool aboveUpper = insideUpper <= F64.C0;

        // A narrow range is the intersection of the half-planes. A wide one is their union, left by the nearer bound.
        var width = range.Width;
        if (width >= MathHelper.Pi)
        {
            bool outside = belowLower && aboveUpper && MathHelper.TwoPi - width > Toolbox.BigEpsilon;
            aboveUpper = outside && insideUpper > insideLower;
            belowLower = outside && !aboveUpper;
        }
        lower.Set(belowLower, -insideLower);
        upper.Set(aboveUpper, -insideUpper);
    }

    private void Prepare(ref Bound bound, FixVector3 normal, Fix64 errorReduction)
    {
        if (!bound.IsActive)
        {
            bound.Row.Mass = F64.C1 / softness;
            return;
        }
        var axis = FixVector3.Cross(normal, TestAxis);
        bound.Row.SetAngular(FixVector3.Normalize(axis.LengthSquared() < Toolbox.Epsilon ? Basis.PrimaryAxis : axis));
        bound.Row.TargetVelocity = WithBounce(PushBack(BeyondMargin(bound.Error), errorReduction), -VelocityOf(bound));
        bound.Row.UpdateMass(A, B, softness);
    }

    private Fix64 VelocityOf(in Bound bound) => bound.IsActive ? bound.Row.Velocity(A, B) : F64.C0;

    private Fix64 Solve(ref Bound bound) =>
        bound.IsActive ? bound.Row.Solve(A, B, VelocityOf(bound), softness, F64.C0, Fix64.MaxValue) : F64.C0;

    private struct Bound
    {
        public ConstraintRow Row;
        public Fix64 Error;
        public bool IsActive;

        public void Set(bool exceeded, Fix64 error)
        {
            IsActive = exceeded;
            Error = exceeded ? error : F64.C0;
            if (!exceeded)
                Row.AccumulatedImpulse = F64.C0;
        }
    }
}
