namespace Kelvane.Physics.Core.Collidables;

/// <summary>
/// An entity's stand-in in collision detection. It takes over the entity's pose once in each time step.
/// </summary>
public abstract class EntityCollidable : MobileCollidable
{
    internal Entity entity = null!;
    internal RigidTransform worldTransform;
    internal FixVector3 localPosition;
    internal ContactEventManager<EntityCollidable> events;

    /// <summary>The entity that last took the collidable into a space.</summary>
    internal Entity? lastAddedEntity;

    protected EntityCollidable()
        : this(new ContactEventManager<EntityCollidable>()) { }

    protected EntityCollidable(EntityShape shape)
        : this() => Shape = shape;

    private protected EntityCollidable(ContactEventManager<EntityCollidable> events)
    {
        this.events = events;
        events.Owner = this;
    }

    public new EntityShape Shape
    {
        get => (EntityShape)shape;
        protected set => base.Shape = value;
    }

    /// <summary>
    /// The owning body. Null before a body adopts the collidable, and for one that only serves queries.
    /// </summary>
    public Entity Entity
    {
        get => entity;
        set
        {
            entity = value;
            OnEntityChanged();
        }
    }

    /// <summary>The pose of the shape. Setting it recomputes the bounding box and does not move the entity.</summary>
    public RigidTransform WorldTransform
    {
        get => worldTransform;
        set
        {
            value.Position -= FixQuaternion.Transform(localPosition, value.rotation);
            UpdateBoundingBoxForTransform(ref value);
        }
    }

    /// <summary>The offset of the shape from the entity's position, in the entity's frame.</summary>
    public FixVector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>The collidable's pair and contact events. A manager cannot be shared.</summary>
    public ContactEventManager<EntityCollidable> Events
    {
        get => events;
        set
        {
            EventManagerSlot.Replace(ref events, value, this, EventManagerSlot.OwnedByEntity);
            OnEventsChanged();
        }
    }

    public override IContactEventTriggerer EventTriggerer => events;

    public override bool IsActive => entity is not null && entity.activityInformation.IsActive;

    /// <summary>The entities on the other side of this collidable's pairs.</summary>
    public EntityCollidableCollection OverlappedEntities => new(this);

    public override void UpdateBoundingBox() => UpdateBoundingBox(F64.C0);

    public override void UpdateBoundingBox(Fix64 dt)
    {
        UpdateWorldTransform(ref entity._position, ref entity.orientation);
        UpdateBoundingBoxInternal(dt);
    }

    /// <summary>
    /// Places the collidable as if its entity had the given pose, and finds its tight box. Needs no entity.
    /// </summary>
    public void UpdateBoundingBoxForTransform(ref RigidTransform transform) =>
        UpdateBoundingBoxForTransform(ref transform, F64.C0);

    /// <summary>The same, stretching the box along the entity's velocity over <paramref name="dt"/>.</summary>
    public void UpdateBoundingBoxForTransform(ref RigidTransform transform, Fix64 dt)
    {
        UpdateWorldTransform(ref transform.Position, ref transform.rotation);
        UpdateBoundingBoxInternal(dt);
    }

    /// <summary>Places the collidable for a pose of its entity, leaving its bounding box as it is.</summary>
    public virtual void UpdateWorldTransform(ref FixVector3 position, ref FixQuaternion orientation)
    {
        worldTransform.Position =
            localPosition == default ? position : FixQuaternion.Transform(localPosition, orientation) + position;
        worldTransform.rotation = orientation;
    }

    /// <summary>Recomputes the bounding box from the current world transform.</summary>
    protected internal abstract void UpdateBoundingBoxInternal(Fix64 dt);

    protected virtual void OnEntityChanged() { }

    private protected virtual void OnEventsChanged() { }

    /// <summary>Wakes the entity; its pairs then work out their rules again.</summary>
    protected override void CollisionRulesUpdated() => entity?.activityInformation.Activate();

    /// <summary>Stretches a tight box over the entity's linear motion during <paramref name="dt"/>.</summary>
    protected internal void ExpandBoundingBox(ref BoundingBox boundingBox, Fix64 dt)
    {
        if (dt <= F64.C0)
            return;
        bool extra =
            MotionSettings.UseExtraExpansionForContinuousBoundingBoxes
            && entity.PositionUpdateMode == PositionUpdateMode.Continuous;
        var sweep = entity.linearVelocity * dt;
        if (extra)
            sweep *= F64.C2;
        Toolbox.ExpandBoundingBox(ref boundingBox, ref sweep);
        if (!extra)
            return;

        // A neighbour may knock the body in any direction within the step.
        var fastest = F64.C0;
        foreach (var neighbour in OverlappedEntities)
        {
            if (neighbour is not null)
                fastest = MathHelper.Max(fastest, neighbour.linearVelocity.LengthSquared());
        }
        var growth = FixVector3.One * (Fix64.Sqrt(fastest) * dt);
        boundingBox.Min -= growth;
        boundingBox.Max += growth;
    }
}
