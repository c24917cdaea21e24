namespace Kelvane.Physics.Core.Entities;

public partial class Entity
{
    internal bool isDynamic;
    internal Fix64 mass;
    internal Fix64 inverseMass;
    internal Matrix3x3 inertiaTensorInverse;
    private Headroom massHeadroom;
    private Headroom inertiaHeadroom;
    internal Matrix3x3 localInertiaTensor;
    internal Matrix3x3 localInertiaTensorInverse;

    // The orientation for which the world inertia holds. A step needs only the inverse, so the tensor waits to be read.
    private Matrix3x3 inertiaOrientation;

    public bool IsDynamic => isDynamic;

    /// <summary>Zero while kinematic. Changing the mass of a dynamic entity scales its inertia to match.</summary>
    public Fix64 Mass
    {
        get => mass;
        set
        {
            if (value <= Fix64.Zero)
                BecomeKinematic();
            else if (isDynamic)
                BecomeDynamic(value, localInertiaTensor * (value * inverseMass));
            else
                BecomeDynamic(value);
        }
    }

    public Fix64 InverseMass
    {
        get => inverseMass;
        set => Mass = value > Fix64.Zero ? Fix64.One / value : Fix64.Zero;
    }

    /// <summary>
    /// The inertia about the world axes, for the orientation at the last force update or rotation set.
    /// </summary>
    public Matrix3x3 InertiaTensor => ToWorld(ref localInertiaTensor);

    public Matrix3x3 InertiaTensorInverse => inertiaTensorInverse;

    /// <summary>The inertia about the body's axes. An axis with none cannot be turned about.</summary>
    public Matrix3x3 LocalInertiaTensor
    {
        get => localInertiaTensor;
        set
        {
            localInertiaTensor = value;
            Matrix3x3.AdaptiveInvert(ref value, out localInertiaTensorInverse);
            UpdateWorldInertia();
        }
    }

    public Matrix3x3 LocalInertiaTensorInverse
    {
        get => localInertiaTensorInverse;
        set
        {
            localInertiaTensorInverse = value;
            Matrix3x3.AdaptiveInvert(ref value, out localInertiaTensor);
            UpdateWorldInertia();
        }
    }

    /// <summary>Takes away the entity's mass. It keeps its velocity.</summary>
    public void BecomeKinematic()
    {
        var wasDynamic = isDynamic;
        isDynamic = false;
        LocalInertiaTensorInverse = default;
        mass = Fix64.Zero;
        inverseMass = Fix64.Zero;
        if (wasDynamic)
        {
            activityInformation.DeactivationManager?.RemoveSimulationIslandFromMember(activityInformation);
            forceUpdater?.ForceUpdateableBecomingKinematic(this);
        }
        ReplaceDefaultGroup(CollisionRules.DefaultDynamicCollisionGroup, CollisionRules.DefaultKinematicCollisionGroup);
        activityInformation.Activate();
    }

    /// <summary>Gives the entity a mass, with the inertia that its shape has at that mass.</summary>
    public void BecomeDynamic(Fix64 mass) => BecomeDynamic(mass, ShapeInertia(collisionInformation, mass));

    /// <exception cref="InvalidOperationException">The mass is not positive.</exception>
    public void BecomeDynamic(Fix64 mass, Matrix3x3 localInertiaTensor)
    {
        if (mass <= Fix64.Zero)
            throw new InvalidOperationException(
                $"Cannot use a mass of {mass} for a dynamic entity.  Consider using a kinematic entity instead."
            );
        var wasDynamic = isDynamic;
        isDynamic = true;
        LocalInertiaTensor = localInertiaTensor;
        this.mass = mass;
        inverseMass = Fix64.One / mass;
        massHeadroom = Headroom.For(inverseMass);
        if (!wasDynamic)
        {
            activityInformation.DeactivationManager?.AddSimulationIslandToMember(activityInformation);
            forceUpdater?.ForceUpdateableBecomingDynamic(this);
        }
        ReplaceDefaultGroup(CollisionRules.DefaultKinematicCollisionGroup, CollisionRules.DefaultDynamicCollisionGroup);
        activityInformation.Activate();
    }

    private static Matrix3x3 ShapeInertia(EntityCollidable collidable, Fix64 mass) =>
        collidable.Shape.VolumeDistribution * (mass * InertiaHelper.InertiaTensorScale);

    private static bool IsDiagonal(in Matrix3x3 m) =>
        (m.M12.RawValue | m.M13.RawValue | m.M21.RawValue | m.M23.RawValue | m.M31.RawValue | m.M32.RawValue) == 0;

    private void ReplaceDefaultGroup(CollisionGroup? oldDefault, CollisionGroup? newDefault)
    {
        var rules = collisionInformation.collisionRules;
        if (rules.Group is null || rules.Group == oldDefault)
            rules.Group = newDefault;
    }

    internal void UpdateWorldInertia()
    {
        inertiaOrientation = orientationMatrix;
        inertiaTensorInverse = ToWorld(ref localInertiaTensorInverse);
        inertiaHeadroom = Headroom.For(inertiaTensorInverse);
    }

    // (Rᵀ·I)·R in full: after rounding the product is not exactly symmetric.
    private Matrix3x3 ToWorld(ref Matrix3x3 tensor)
    {
        Matrix3x3.Transpose(ref inertiaOrientation, out var half);
        if (IsDiagonal(tensor))
        {
            var diagonal = new FixVector3(tensor.M11, tensor.M22, tensor.M33);
            half.Right *= diagonal;
            half.Up *= diagonal;
            half.Forward *= diagonal;
        }
        else
        {
            Matrix3x3.Multiply(ref half, ref tensor, out half);
        }
        Matrix3x3.Multiply(ref half, ref inertiaOrientation, out var world);
        return world;
    }
}
