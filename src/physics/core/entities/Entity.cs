using System.Diagnostics.CodeAnalysis;

namespace Kelvane.Physics.Core.Entities;

/// <summary>A rigid body.</summary>
/// <remarks>
/// A dynamic entity has mass and is moved by gravity, contacts and constraints. A kinematic one has none, and moves
/// only by the velocity it is given. Setting the pose or a velocity wakes the entity; its collidable follows in the
/// next step.
/// </remarks>
public partial class Entity
    : IBroadPhaseEntryOwner,
        IDeferredEventCreatorOwner,
        ISimulationIslandMemberOwner,
        ICCDPositionUpdateable,
        IForceUpdateable,
        ISpaceObject,
        IMaterialOwner,
        ICollisionRulesOwner,
        IEquatable<Entity>
{
    private static long idCounter;

    internal FixVector3 _position;
    internal FixQuaternion orientation = FixQuaternion.Identity;
    internal Matrix3x3 orientationMatrix = Matrix3x3.Identity;
    internal FixVector3 linearVelocity;
    internal FixVector3 angularVelocity;
    internal EntityCollidable collisionInformation = null!;
    internal FixMaterial material;
    internal readonly SpinLock locker = new();
    internal readonly SimulationIslandMember activityInformation;
    internal Space? space;

    /// <summary>
    /// Scratch for <see cref="SolverBatches"/>, which on one thread checks it against a list of its own and leaves it
    /// non-negative, and shared out leaves it negative and believes it only of a constraint that acts on the entity;
    /// and for <see cref="SideBySideUpdates"/>, which stamps it with its plan above any index of that list.
    /// </summary>
    internal int claim;

    private readonly Action<FixMaterial> materialChangedDelegate;
    private readonly Action<CollisionShape> shapeChangedDelegate;

    /// <summary>An entity without a collidable. A subclass must call <c>Initialize</c> before it is used.</summary>
    public Entity()
    {
        InstanceId = Interlocked.Increment(ref idCounter);
        BufferedStates = new EntityBufferedStates(this);
        material = new FixMaterial();
        materialChangedDelegate = OnMaterialChanged;
        material.MaterialChanged += materialChangedDelegate;
        shapeChangedDelegate = OnShapeChanged;
        activityInformation = new SimulationIslandMember(this);
    }

    /// <summary>A kinematic entity.</summary>
    public Entity(EntityCollidable collisionInformation)
        : this() => Initialize(collisionInformation);

    /// <summary>A dynamic entity, or a kinematic one if the mass is not positive.</summary>
    public Entity(EntityCollidable collisionInformation, Fix64 mass)
        : this() => Initialize(collisionInformation, mass);

    /// <inheritdoc cref="Entity(EntityCollidable, Fix64)"/>
    public Entity(EntityCollidable collisionInformation, Fix64 mass, Matrix3x3 inertiaTensor)
        : this() => Initialize(collisionInformation, mass, inertiaTensor);

    /// <inheritdoc cref="Entity(EntityCollidable)"/>
    public Entity(EntityShape shape)
        : this(shape.GetCollidableInstance()) { }

    /// <inheritdoc cref="Entity(EntityCollidable, Fix64)"/>
    public Entity(EntityShape shape, Fix64 mass)
        : this(shape.GetCollidableInstance(), mass) { }

    /// <inheritdoc cref="Entity(EntityCollidable, Fix64)"/>
    public Entity(EntityShape shape, Fix64 mass, Matrix3x3 inertiaTensor)
        : this(shape.GetCollidableInstance(), mass, inertiaTensor) { }

    /// <summary>
    /// Unique in the process. The value differs between runs; only the order of ids reaches the simulation.
    /// </summary>
    public long InstanceId { get; }

    public FixVector3 Position
    {
        get => _position;
        set
        {
            _position = value;
            activityInformation.Activate();
        }
    }

    /// <summary>The orientation. It is normalised when set.</summary>
    public FixQuaternion Rotation
    {
        get => orientation;
        set
        {
            FixQuaternion.Normalize(ref value, out orientation);
            Matrix3x3.CreateFromQuaternion(ref orientation, out orientationMatrix);
            UpdateWorldInertia();
            activityInformation.Activate();
        }
    }

    /// <summary>The orientation as a matrix whose rows are the body's axes in world space.</summary>
    public Matrix3x3 OrientationMatrix
    {
        get => orientationMatrix;
        set => Rotation = FixQuaternion.CreateFromRotationMatrix(value);
    }

    public FixMatrix WorldTransform
    {
        get
        {
            var transform = Matrix3x3.ToMatrix4X4(orientationMatrix);
            transform.Translation = _position;
            return transform;
        }
        set
        {
            Rotation = FixQuaternion.CreateFromRotationMatrix(ref value);
            Position = value.Translation;
        }
    }

    public FixVector3 LinearVelocity
    {
        get => linearVelocity;
        set
        {
            linearVelocity = value;
            activityInformation.Activate();
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public FixVector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            angularVelocity = value;
            activityInformation.Activate();
        }
    }

    /// <summary>Setting it on a kinematic entity stops the entity.</summary>
    public FixVector3 LinearMomentum
    {
        get => linearVelocity * mass;
        set => LinearVelocity = value * inverseMass;
    }

    /// <summary>Setting it on a kinematic entity stops the entity's spin.</summary>
    public FixVector3 AngularMomentum
    {
        get => Matrix3x3.Transform(angularVelocity, InertiaTensor);
        set => AngularVelocity = Matrix3x3.Transform(value, inertiaTensorInverse);
    }

    public MotionState MotionState
    {
        get =>
            new()
            {
                Position = _position,
                Orientation = orientation,
                LinearVelocity = linearVelocity,
                AngularVelocity = angularVelocity,
            };
        set
        {
            Position = value.Position;
            Rotation = value.Orientation;
            LinearVelocity = value.LinearVelocity;
            AngularVelocity = value.AngularVelocity;
        }
    }

    public EntityBufferedStates BufferedStates { get; }

    /// <summary>The collidable that carries the entity's shape into collision detection.</summary>
    public EntityCollidable CollisionInformation
    {
        get => collisionInformation;
        protected set
        {
            if (collisionInformation is not null)
                collisionInformation.Shape.ShapeChanged -= shapeChangedDelegate;
            collisionInformation = value;
            if (value is not null)
                value.Shape.ShapeChanged += shapeChangedDelegate;
        }
    }

    [AllowNull]
    public FixMaterial Material
    {
        get => material;
        set
        {
            if (material is not null)
                material.MaterialChanged -= materialChangedDelegate;
            material = value!;
            if (value is not null)
                value.MaterialChanged += materialChangedDelegate;
            OnMaterialChanged(value);
        }
    }

    /// <summary>Whether a change of shape leaves the entity's inertia and sleep alone.</summary>
    public bool IgnoreShapeChanges { get; set; }

    public SimulationIslandMember ActivityInformation => activityInformation;

    /// <summary>The lock to hold while changing the entity's velocity from a multithreaded stage.</summary>
    public SpinLock Locker => locker;

    /// <summary>The contact manifolds and constraints that act on this entity.</summary>
    public EntitySolverUpdateableCollection SolverUpdateables => new(activityInformation.connections);

    /// <summary>The two-entity constraints that act on this entity.</summary>
    public EntityConstraintCollection Constraints => new(activityInformation.connections);

    public Space? Space => space;

    public object? Tag { get; set; }

    Space? ISpaceObject.Space
    {
        get => space;
        set => space = value;
    }

    BroadPhaseEntry IBroadPhaseEntryOwner.Entry => collisionInformation;

    IDeferredEventCreator IDeferredEventCreatorOwner.EventCreator => collisionInformation.Events;

    CollisionRules ICollisionRulesOwner.CollisionRules
    {
        get => collisionInformation.collisionRules;
        set => collisionInformation.CollisionRules = value;
    }

    public void LookAt(FixVector3 target) => Rotation = FixQuaternion.LookAt(target - _position);

    public void LookAt(FixVector3 target, FixVector3 up) =>
        Rotation = FixQuaternion.CreateLookAt(_position, target, up);

    public bool Equals(Entity? other) => ReferenceEquals(this, other);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => (int)InstanceId * 15;

    public override string ToString() => Tag is null ? $"{GetType()}" : $"{GetType()}, {Tag}";

    void ISpaceObject.OnAdditionToSpace(Space newSpace) => OnAdditionToSpace(newSpace);

    void ISpaceObject.OnRemovalFromSpace(Space oldSpace) => OnRemovalFromSpace(oldSpace);

    protected virtual void OnAdditionToSpace(Space newSpace) { }

    protected virtual void OnRemovalFromSpace(Space oldSpace) { }

    protected void Initialize(EntityCollidable collisionInformation) => Initialize(collisionInformation, Fix64.Zero);

    protected void Initialize(EntityCollidable collisionInformation, Fix64 mass) =>
        Initialize(collisionInformation, mass, ShapeInertia(collisionInformation, mass));

    protected internal void Initialize(EntityCollidable collisionInformation, Fix64 mass, Matrix3x3 inertiaTensor)
    {
        CollisionInformation = collisionInformation;
        if (mass > Fix64.Zero)
            BecomeDynamic(mass, inertiaTensor);
        else
            BecomeKinematic();
        collisionInformation.Entity = this;
    }

    protected void OnShapeChanged(CollisionShape shape)
    {
        if (IgnoreShapeChanges)
            return;
        activityInformation.Activate();
        if (isDynamic)
            LocalInertiaTensor = ShapeInertia(collisionInformation, mass);
        else
            LocalInertiaTensorInverse = default;
    }

    private void OnMaterialChanged(FixMaterial? newMaterial)
    {
        foreach (var pair in collisionInformation.pairs)
            pair.UpdateMaterialProperties();
    }
}
