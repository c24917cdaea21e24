using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Physics.Character.Controllers;

/// <summary>
/// Glues a character with traction to its support, so that it follows the ground instead of taking off.
/// </summary>
/// <remarks>
/// With n the normal into the support and r the support's lever arm, J = [n, 0, −n, r × −n]. The goal is
/// J·v ≥ −(speed of penetration recovery), and the impulse only ever pulls.
/// </remarks>
public class VerticalMotionConstraint : CharacterMotionConstraint
{
    internal const int DefaultGlueForce = 5000;

    private Fix64 maximumForce;
    private FixVector3 linearJacobianA;
    private FixVector3 linearJacobianB;
    private FixVector3 angularJacobianB;
    private Fix64 accumulatedImpulse;
    private Fix64 permittedVelocity;

    public VerticalMotionConstraint(Entity characterBody, SupportFinder supportFinder)
        : this(characterBody, supportFinder, DefaultGlueForce) { }

    public VerticalMotionConstraint(Entity characterBody, SupportFinder supportFinder, Fix64 maximumGlueForce)
        : base(characterBody, supportFinder) => MaximumGlueForce = maximumGlueForce;

    /// <summary>Zero switches the glue off.</summary>
    public Fix64 MaximumGlueForce
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    public Fix64 EffectiveMass { get; private set; }

    /// <summary>Positive while the character moves into its support.</summary>
    public Fix64 RelativeVelocity
    {
        get
        {
            var velocity = Dot(linearJacobianA, characterBody.linearVelocity);
            if (supportEntity is { } support)
                velocity +=
                    Dot(linearJacobianB, support.linearVelocity) + Dot(angularJacobianB, support.angularVelocity);
            return velocity;
        }
    }

    /// <summary>Takes over the finder's vertical support.</summary>
    public void UpdateSupportData()
    {
        if (TakeSupportData())
            LinkSupport();
    }

    /// <summary>Takes over the finder's vertical support, and returns whether it must then be linked.</summary>
    internal bool TakeSupportData() => TakeSupportData(supportFinder.VerticalSupportData);

    public override void UpdateSolverActivity()
    {
        if (supportFinder.HasTraction)
            base.UpdateSolverActivity();
        else
            isActiveInSolver = false;
    }

    public override void Update(Fix64 dt)
    {
        supportEntity = supportData.Entity;
        maximumForce = MaximumGlueForce * dt;
        permittedVelocity = MathHelper.Min(
            MathHelper.Max(supportData.Depth * CollisionResponseSettings.PenetrationRecoveryStiffness / dt, F64.C0),
            CollisionResponseSettings.MaximumPenetrationRecoverySpeed
        );
        linearJacobianA = supportData.Normal;
        linearJacobianB = -linearJacobianA;

        var inverseMass = characterBody.inverseMass;
        if (supportEntity is { } support)
        {
            angularJacobianB = Cross(supportData.Position - support.Position, linearJacobianB);
            if (support.isDynamic)
            {
                var turn = Matrix3x3.Transform(angularJacobianB, support.inertiaTensorInverse);
                inverseMass += (support.inverseMass + Dot(turn, angularJacobianB)) * SupportForceFactor;
            }
        }
        EffectiveMass = F64.C1 / inverseMass;
    }

    public override void ExclusiveUpdate() => Apply(accumulatedImpulse);

    public override Fix64 SolveIteration()
    {
        var previous = accumulatedImpulse;
        var wanted = -(permittedVelocity + RelativeVelocity) * EffectiveMass;
        accumulatedImpulse = MathHelper.Clamp(previous + wanted, F64.C0, maximumForce);
        Apply(accumulatedImpulse - previous);
        return Fix64.Abs(accumulatedImpulse - previous);
    }

    private void Apply(Fix64 impulse)
    {
        var linear = linearJacobianA * impulse;
        characterBody.ApplyLinearImpulse(ref linear);
        if (supportEntity is { IsDynamic: true } support)
            PushBack(support, linear, angularJacobianB * (impulse * SupportForceFactor));
    }
}
