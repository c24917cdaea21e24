/*
 * Turns B relative to A through three angular degrees of freedom solved together as one 3×3 block.
 * Update converts the chosen mode into a bias velocity, a softness, an effective mass and an
 * impulse bound. ExclusiveUpdate then reapplies the impulse kept from earlier, and each
 * SolveIteration adds to that sum, so both rely on Update having run for the step. Servo and
 * velocity mode differ only in Update; the solve is the same for both.
 */
namespace Kelvane.Physics.Core.Constraints.Motors;

/// <summary>Drives B's whole orientation, or its angular velocity, relative to a basis on A.</summary>
/// <remarks>
/// The servo's error is the rotation vector of qB·(qBasis·goal)*. The impulse acts on A, with J·v = ωA − ωB.
/// </remarks>
public sealed class AngularMotor : Motor, I3DImpulseConstraintWithError, I3DJacobianConstraint
{
    private FixVector3 accumulatedImpulse;
    /// <summary>
    /// The wanted value of ωB − ωA, in world axes: the solve settles where ωA − ωB = −biasVelocity,
    /// leaving softness and the force bound aside.
    /// </summary>
    private FixVector3 biasVelocity;
    private Matrix3x3 effectiveMassMatrix;

    /// <summary>Starts inactive: set the connections and a goal, then activate it.</summary>
    public AngularMotor()
    {
        Settings = new(this);
        IsActive = false;
    }

    /// <summary>The servo's goal starts as the present relative orientation.</summary>
    public AngularMotor(Entity? connectionA, Entity? connectionB)
    {
        Connect(connectionA, connectionB);
        Settings = new(this);
        // Undoes A's rotation after B's, giving qA*·qB. This yields zero error at the start as
        // long as Basis coincides with A's own frame, since Update puts the goal on top of the
        // basis.
        Settings.Servo.Goal = FixQuaternion.Concatenate(B.orientation, FixQuaternion.Conjugate(A.orientation));
    }

    /// <summary>The frame on A in which both kinds of goal are given.</summary>
    public JointBasis3D Basis { get; } = new();

    public MotorSettingsOrientation Settings { get; }

    public FixVector3 Error { get; private set; }

    public FixVector3 TotalImpulse => accumulatedImpulse;

    public FixVector3 RelativeVelocity => A.angularVelocity - B.angularVelocity;

    public void GetLinearJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Zero(out jacobianX, out jacobianY, out jacobianZ);

    public void GetLinearJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Zero(out jacobianX, out jacobianY, out jacobianZ);

    public void GetAngularJacobianA(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Unit(out jacobianX, out jacobianY, out jacobianZ);

    public void GetAngularJacobianB(out FixVector3 jacobianX, out FixVector3 jacobianY, out FixVector3 jacobianZ) =>
        ReportedRows.Unit(out jacobianX, out jacobianY, out jacobianZ);

    public void GetMassMatrix(out Matrix3x3 outputMassMatrix) => outputMassMatrix = effectiveMassMatrix;

    public override void Update(Fix64 dt)
    {
        Basis.RotationMatrix = A.orientationMatrix;
        var updateRate = F64.C1 / dt;
        if (Settings.Mode == MotorMode.Servomechanism)
        {
            PrepareServo(Settings.Servo, dt, updateRate);
        }
        else
        {
            usedSoftness = Settings.VelocityMotor.Softness * updateRate;
            Error = FixVector3.Zero;
            biasVelocity = Matrix3x3.Transform(Settings.VelocityMotor.GoalVelocity, Basis.WorldTransform);
        }
        // Must follow the branch above, because each mode sets its own usedSoftness and the mass
        // has to contain the same value that SolveIteration feeds back.
        effectiveMassMatrix = ComputeRotationalMass(usedSoftness);
        ComputeMaxForces(Settings.MaximumForce, dt);
    }

    public override void ExclusiveUpdate()
    {
        accumulatedImpulse = Impulses.Carried(accumulatedImpulse);
        TurnAgainstEachOther(accumulatedImpulse);
    }

    public override Fix64 SolveIteration()
    {
        // The softness term grows with the impulse already held, so a soft motor under load
        // settles short of its wanted velocity.
        var change = -RelativeVelocity - biasVelocity - usedSoftness * accumulatedImpulse;
        var impulse = Impulses.Accumulate(
            ref accumulatedImpulse,
            Matrix3x3.Transform(change, effectiveMassMatrix),
            maxForceDt
        );
        TurnAgainstEachOther(impulse);
        return Impulses.Measure(impulse);
    }

    private void PrepareServo(ServoSettingsOrientation servo, Fix64 dt, Fix64 updateRate)
    {
        var target = FixQuaternion.Concatenate(
            servo.Goal,
            FixQuaternion.CreateFromRotationMatrix(Basis.WorldTransform)
        );
        var pastTarget = FixQuaternion.Concatenate(FixQuaternion.Conjugate(target), B.orientation);
        servo.SpringSettings.ComputeErrorReductionAndSoftness(dt, updateRate, out var errorReduction, out usedSoftness);
        FixQuaternion.GetAxisAngleFromQuaternion(ref pastTarget, out var axis, out var angle);
        Error = axis * angle;
        // The minus sign turns B back: 0.2 radians past the target about z gives a bias along −z,
        // so B turns about −z relative to A. At a tiny angle the axis is poorly defined, so the
        // bias is zero and the motor only resists relative rotation.
        biasVelocity =
            angle > Toolbox.BigEpsilon
                ? servo.CapCorrection(axis * -servo.SpeedToCover(angle, updateRate, errorReduction))
                : FixVector3.Zero;
    }
}
