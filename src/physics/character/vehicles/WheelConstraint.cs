using System.Runtime.CompilerServices;
using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Physics.Character.Vehicles;

/// <summary>Combines a wheel's friction coefficient with that of the ground's material.</summary>
public delegate Fix64 WheelFrictionBlender(
    Fix64 wheelFriction,
    Fix64 materialFriction,
    bool usingKineticFriction,
    Wheel wheel
);

/// <summary>A velocity constraint along one axis, between the chassis and the ground under a wheel.</summary>
/// <remarks>With L the axis and ra, rb the lever arms of chassis and support, J = [L, ra × L, −L, L × rb].</remarks>
public abstract class WheelConstraint : WheelPart
{
    private protected Fix64 accumulatedImpulse;

    /// <summary>The effective mass, negated.</summary>
    private protected Fix64 velocityToImpulse;
    private FixVector3 linearA;
    private FixVector3 angularA;
    private FixVector3 angularB;
    private Entity? vehicleEntity;
    private Entity? supportEntity;
    private bool supportIsDynamic;
    private bool isActive = true;
    private int numIterationsAtZeroImpulse;

    private protected WheelConstraint() { }

    public SolverSettings SolverSettings { get; } = new();

    /// <summary>
    /// The velocity of the chassis over the ground along the axis. Zero until the wheel has had support.
    /// </summary>
    public Fix64 RelativeVelocity
    {
        get
        {
            var velocity = F64.C0;
            if (vehicleEntity is { } chassis)
                velocity = Dot(linearA, chassis.linearVelocity) + Dot(angularA, chassis.angularVelocity);
            if (supportEntity is { } support)
                velocity += Dot(-linearA, support.linearVelocity) + Dot(angularB, support.angularVelocity);
            return velocity;
        }
    }

    private protected FixVector3 Axis => linearA;

    private protected Fix64 GroundKineticFriction =>
        Wheel!.SupportMaterial?.kineticFriction ?? MaterialManager.DefaultKineticFriction;

    /// <summary>The suspension's impulse, which is zero or negative and limits all grip.</summary>
    private protected Fix64 SuspensionImpulse => Wheel!.Suspension.accumulatedImpulse;

    /// <summary>Restarts the iteration counts. Without support the constraint rests and forgets its impulse.</summary>
    internal void BeginStep(bool hasSupport)
    {
        isActive = hasSupport;
        numIterationsAtZeroImpulse = 0;
        SolverSettings.currentIterations = 0;
        if (!hasSupport)
            accumulatedImpulse = F64.C0;
    }

    /// <summary>Spends one iteration of the budget. False if the constraint has stopped, now or earlier.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool BeginIteration() =>
        isActive = isActive && ++SolverSettings.currentIterations <= SolverSettings.maximumIterationCount;

    /// <summary>Applies the low-impulse rule to an iteration's result. False if that stops the constraint.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool EndIteration(Fix64 impulseChange)
    {
        bool low = Fix64.Abs(impulseChange) < SolverSettings.minimumImpulse;
        numIterationsAtZeroImpulse = low ? numIterationsAtZeroImpulse + 1 : 0;
        return isActive = !low || numIterationsAtZeroImpulse <= SolverSettings.minimumIterationCount;
    }

    internal void ExclusiveUpdate() => Apply(accumulatedImpulse);

    /// <summary>Builds the Jacobians and the effective mass for this step.</summary>
    private protected void SetAxis(FixVector3 axis, Fix64 softness)
    {
        CaptureEntities();
        linearA = axis;
        angularA = Cross(Wheel!.ra, axis);
        angularB = Cross(axis, Wheel.rb);
        velocityToImpulse =
            Fix64.MinusOne / (Response(vehicleEntity, angularA) + Response(supportEntity, angularB) + softness);
    }

    private protected void CopyAxis(WheelConstraint other)
    {
        CaptureEntities();
        (linearA, angularA, angularB) = (other.linearA, other.angularA, other.angularB);
        velocityToImpulse = other.velocityToImpulse;
    }

    /// <summary>Makes a value the step's total impulse, and applies and returns the difference.</summary>
    private protected Fix64 Accumulate(Fix64 total)
    {
        var change = total - accumulatedImpulse;
        accumulatedImpulse = total;
        Apply(change);
        return change;
    }

    private static Fix64 Response(Entity? entity, FixVector3 angular) =>
        entity is { IsDynamic: true }
            ? Dot(angular, Matrix3x3.Transform(angular, entity.inertiaTensorInverse)) + entity.inverseMass
            : F64.C0;

    private static void Push(Entity entity, FixVector3 linear, FixVector3 angular)
    {
        entity.ApplyLinearImpulse(ref linear);
        entity.ApplyAngularImpulse(ref angular);
    }

    private void CaptureEntities()
    {
        vehicleEntity = Chassis;
        supportEntity = Wheel!.SupportingEntity;
        supportIsDynamic = supportEntity is { IsDynamic: true };
    }

    private void Apply(Fix64 impulse)
    {
        if (vehicleEntity!.isDynamic)
            Push(vehicleEntity, linearA * impulse, angularA * impulse);

        // Negate first: products round toward −∞, so (−a)·b and −(a·b) differ in the last bit.
        if (supportIsDynamic)
            Push(supportEntity!, -linearA * impulse, angularB * impulse);
    }
}
