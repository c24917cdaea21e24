using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Entities;

public partial class Entity
{
    private static readonly Fix64 DefaultLinearDamping = (Fix64)0.03m;
    private static readonly Fix64 DefaultAngularDamping = (Fix64)0.15m;

    internal PositionUpdateMode positionUpdateMode = MotionSettings.DefaultPositionUpdateMode;
    private Damping linearDamping = new() { Amount = DefaultLinearDamping };
    private Damping angularDamping = new() { Amount = DefaultAngularDamping };
    private FixVector3? personalGravity;
    private ForceUpdater? forceUpdater;
    private PositionUpdater? positionUpdater;

    /// <summary>Raised in every step in which the entity's position has been integrated.</summary>
    public event Action<Entity>? PositionUpdated;

    /// <summary>The entity's own gravity, or null to use that of the space.</summary>
    public FixVector3? Gravity
    {
        get => personalGravity;
        set
        {
            if (personalGravity != value)
                activityInformation.Activate();
            personalGravity = value;
        }
    }

    /// <summary>The fraction, from 0 to 1, of the linear velocity that is lost in a second.</summary>
    public Fix64 LinearDamping
    {
        get => linearDamping.Amount;
        set => linearDamping.Amount = value;
    }

    /// <summary>The fraction, from 0 to 1, of the angular velocity that is lost in a second.</summary>
    public Fix64 AngularDamping
    {
        get => angularDamping.Amount;
        set => angularDamping.Amount = value;
    }

    public PositionUpdateMode PositionUpdateMode
    {
        get => positionUpdateMode;
        set
        {
            var previous = positionUpdateMode;
            positionUpdateMode = value;
            if (value != previous && positionUpdater is ContinuousPositionUpdater updater)
                updater.UpdateableModeChanged(this, previous);
        }
    }

    bool IForceUpdateable.IsActive => activityInformation.IsActive;

    bool IPositionUpdateable.IsActive => activityInformation.IsActive;

    ForceUpdater? IForceUpdateable.ForceUpdater
    {
        get => forceUpdater;
        set => forceUpdater = value;
    }

    PositionUpdater? IPositionUpdateable.PositionUpdater
    {
        get => positionUpdater;
        set => positionUpdater = value;
    }

    /// <summary>Moves the linear damping this fraction of the way toward 1, for the next force update only.</summary>
    public void ModifyLinearDamping(Fix64 damping) => linearDamping.Boost(damping);

    /// <summary>Moves the angular damping this fraction of the way toward 1, for the next force update only.</summary>
    public void ModifyAngularDamping(Fix64 damping) => angularDamping.Boost(damping);

    /// <summary>Pushes a dynamic entity at a point in world space, and wakes it.</summary>
    public void ApplyImpulse(FixVector3 location, FixVector3 impulse) => ApplyImpulse(ref location, ref impulse);

    /// <inheritdoc cref="ApplyImpulse(FixVector3, FixVector3)"/>
    public void ApplyImpulse(ref FixVector3 location, ref FixVector3 impulse)
    {
        if (!isDynamic)
            return;
        ApplyImpulseWithoutActivating(ref location, ref impulse);
        activityInformation.Activate();
    }

    public void ApplyImpulseWithoutActivating(ref FixVector3 location, ref FixVector3 impulse)
    {
        ApplyLinearImpulse(ref impulse);
        var angularImpulse = FixVector3.Cross(location - _position, impulse);
        ApplyAngularImpulse(ref angularImpulse);
    }

    /// <summary>Changes the linear velocity and nothing else: it does not wake the entity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ApplyLinearImpulse(ref FixVector3 impulse)
    {
        // The change comes first, so that the velocity need not be held across its branches.
        var change = massHeadroom.Scale(inverseMass, impulse);
        linearVelocity += change;
    }

    /// <summary>Changes the angular velocity and nothing else: it does not wake the entity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void ApplyAngularImpulse(ref FixVector3 impulse)
    {
        var change = inertiaHeadroom.Transform(impulse, ref inertiaTensorInverse);
        angularVelocity += change;
    }

    void IForceUpdateable.UpdateForForces(Fix64 dt)
    {
        linearVelocity += personalGravity is { } gravity ? gravity * dt : forceUpdater!.gravityDt;
        Stabilize();
        linearDamping.Apply(ref linearVelocity, dt);
        angularDamping.Apply(ref angularVelocity, dt);
        UpdateWorldInertia();
    }

    void IPositionUpdateable.PreUpdatePosition(Fix64 dt)
    {
        // q' = q + (ω·dt/2, 0) ⊗ q
        var halfTurn = angularVelocity * (F64.C0p5 * dt);
        var change = new FixQuaternion(halfTurn.x, halfTurn.y, halfTurn.z, Fix64.Zero) * orientation;
        FixQuaternion.Add(ref orientation, ref change, out orientation);
        orientation.Normalize();
        Matrix3x3.CreateFromQuaternion(ref orientation, out orientationMatrix);

        if (positionUpdateMode == PositionUpdateMode.Discrete)
            Advance(dt);
    }

    void ICCDPositionUpdateable.UpdateTimesOfImpact(Fix64 dt)
    {
        foreach (var pair in collisionInformation.pairs)
        {
            if (MotionSettings.CCDFilter(pair))
                pair.UpdateTimeOfImpact(collisionInformation, dt);
        }
    }

    // The velocity is kept: the contact that the next step finds resolves the impact.
    void ICCDPositionUpdateable.UpdatePositionContinuously(Fix64 dt)
    {
        var earliest = Fix64.One;
        foreach (var pair in collisionInformation.pairs)
            earliest = MathHelper.Min(earliest, pair.timeOfImpact);
        Advance(earliest * dt);
    }

    void ICCDPositionUpdateable.ResetTimesOfImpact()
    {
        foreach (var pair in collisionInformation.pairs)
            pair.ResetTimeOfImpact();
    }

    private void Advance(Fix64 time)
    {
        _position += linearVelocity * time;
        collisionInformation.UpdateWorldTransform(ref _position, ref orientation);
        PositionUpdated?.Invoke(this);
    }

    /// <summary>
    /// Damps a body that is coming to rest: by half at the velocity limit, and fully at a standstill.
    /// </summary>
    private void Stabilize()
    {
        var member = activityInformation;
        var manager = member.DeactivationManager!;
        if (!manager.useStabilization || !member.allowStabilization)
            return;
        if (!member.isSlowing && member.velocityTimeBelowLimit <= manager.lowVelocityTimeMinimum)
            return;
        var energy = linearVelocity.LengthSquared() + angularVelocity.LengthSquared();
        if (!manager.IsSlow(energy))
            return;
        var boost = Fix64.One - Fix64.Sqrt(energy) / (manager.velocityLowerLimit * F64.C2);
        angularDamping.Boost(boost);
        linearDamping.Boost(boost);
    }
}
