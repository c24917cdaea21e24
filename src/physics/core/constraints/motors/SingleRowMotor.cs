namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>A motor that drives one degree of freedom. Its error is zero in velocity mode.</summary>
public abstract class SingleRowMotor : Motor, I1DImpulseConstraintWithError, I1DJacobianConstraint
{
    private protected ConstraintRow row;
    private Fix64 error;
    private Fix64 leastImpulse = Fix64.MinValue;
    private Fix64 greatestImpulse = Fix64.MaxValue;

    private protected SingleRowMotor() => Settings = new(this);

    public MotorSettings1D Settings { get; }

    public Fix64 RelativeVelocity => row.Velocity(A, B);

    public Fix64 Error => error;

    public Fix64 TotalImpulse => row.AccumulatedImpulse;

    public void GetLinearJacobianA(out FixVector3 jacobian) => jacobian = row.LinearA;

    public void GetLinearJacobianB(out FixVector3 jacobian) => jacobian = row.LinearB;

    public void GetAngularJacobianA(out FixVector3 jacobian) => jacobian = row.AngularA;

    public void GetAngularJacobianB(out FixVector3 jacobian) => jacobian = row.AngularB;

    public void GetMassMatrix(out Fix64 outputMassMatrix) => outputMassMatrix = row.Mass;

    public override void ExclusiveUpdate() => row.WarmStart(A, B);

    /// <summary>The limit on the same freedom, if the motor belongs to a mechanism that has one.</summary>
    /// <remarks>
    /// While the limit is exceeded, a motor of unbounded force stalls against it: it may still drive the entities back
    /// into the range, but never further out. Otherwise it would meet the limit's push with its own, step after step,
    /// until the two impulses were so large that what the solver leaves of their difference flung the entities. A motor
    /// of bounded force presses against the limit with at most that force.
    /// </remarks>
    internal JointLimit? Stop { get; set; }

    public override Fix64 SolveIteration() =>
        row.Solve(A, B, RelativeVelocity, usedSoftness, leastImpulse, greatestImpulse);

    /// <summary>Starts a step in servo mode, and returns the corrective speed, which has the error's sign.</summary>
    private protected Fix64 PrepareServo(
        Fix64 measuredError,
        Fix64 errorPerStep,
        Fix64 dt,
        Fix64 updateRate,
        out Fix64 errorReduction
    )
    {
        var servo = Settings.Servo;
        error = measuredError;
        servo.SpringSettings.ComputeErrorReductionAndSoftness(dt, updateRate, out errorReduction, out usedSoftness);
        var baseSpeed = Fix64.Sign(error) * MathHelper.Min(servo.BaseCorrectiveSpeed, Fix64.Abs(errorPerStep));
        return MathHelper.Clamp(
            baseSpeed + error * errorReduction,
            -servo.MaxCorrectiveVelocity,
            servo.MaxCorrectiveVelocity
        );
    }

    /// <summary>Starts a step in velocity mode, and returns the goal speed.</summary>
    private protected Fix64 PrepareVelocityMotor(Fix64 softnessPerStep)
    {
        error = F64.C0;
        usedSoftness = softnessPerStep;
        return Settings.VelocityMotor.GoalVelocity;
    }

    /// <summary>The shortest signed turn from an angle to the servo's goal.</summary>
    private protected Fix64 GetDistanceFromGoal(Fix64 angle)
    {
        var goal = MathHelper.WrapAngle(Settings.Servo.Goal);
        bool isPast = goal > F64.C0 ? angle > goal : angle >= goal;
        var past = isPast ? angle - goal : MathHelper.TwoPi + angle - goal;
        return past > MathHelper.Pi ? MathHelper.TwoPi - past : -past;
    }

    private protected void FinishPrestep(Fix64 dt)
    {
        row.UpdateMass(A, B, usedSoftness);
        ComputeMaxForces(Settings.MaximumForce, dt);
        (leastImpulse, greatestImpulse) = (-maxForceDt, maxForceDt);
        var resistance = maxForceDt == Fix64.MaxValue ? Stop?.Resistance(row) ?? F64.C0 : F64.C0;
        if (resistance == F64.C0)
            return;
        if (resistance > F64.C0)
            leastImpulse = F64.C0;
        else
            greatestImpulse = F64.C0;
        row.AccumulatedImpulse = MathHelper.Clamp(row.AccumulatedImpulse, leastImpulse, greatestImpulse);
    }
}
