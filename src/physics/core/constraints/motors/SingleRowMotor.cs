namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>A motor that drives one degree of freedom. Its error is zero in velocity mode.</summary>
public abstract class SingleRowMotor : Motor, I1DImpulseConstraintWithError, I1DJacobianConstraint
{
    private protected ConstraintRow row;
    private Fix64 error;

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

    public override Fix64 SolveIteration() => row.Solve(A, B, RelativeVelocity, usedSoftness, -maxForceDt, maxForceDt);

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
    }
}
