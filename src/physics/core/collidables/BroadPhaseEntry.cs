using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Collidables;

/// <summary>Something with an axis-aligned bounding box.</summary>
public interface IBoundingBoxOwner
{
    BoundingBox BoundingBox { get; }
}

/// <summary>Something that is represented in the broad phase by an entry.</summary>
public interface IBroadPhaseEntryOwner
{
    BroadPhaseEntry Entry { get; }
}

/// <summary>Anything a broad phase can hold: a bounding box with collision rules.</summary>
public abstract class BroadPhaseEntry : IBoundingBoxOwner, ICollisionRulesOwner
{
    internal const int HashMultiplier = unchecked((int)0xD8163841);

    // Differs from run to run: good for lookups, never for an order that reaches the simulation.
    internal readonly int hashCode;
    internal BoundingBox boundingBox;
    internal CollisionRules collisionRules = null!;
    private readonly Action collisionRulesUpdatedDelegate;

    /// <remarks>
    /// Calls <see cref="CollisionRulesUpdated"/> before the subclass's constructor has run. The first rules object is
    /// not watched, because the handler does not exist yet; watching it would change when bodies fall asleep.
    /// </remarks>
    protected BroadPhaseEntry()
    {
        CollisionRules = new CollisionRules();
        collisionRulesUpdatedDelegate = CollisionRulesUpdated;
        hashCode = RuntimeHelpers.GetHashCode(this) * HashMultiplier;
    }

    /// <summary>The broad phase that holds this entry, if any.</summary>
    public BroadPhase? BroadPhase { get; internal set; }

    public BoundingBox BoundingBox
    {
        get => boundingBox;
        set => boundingBox = value;
    }

    public CollisionRules CollisionRules
    {
        get => collisionRules;
        set
        {
            if (collisionRules == value)
                return;
            if (collisionRules is not null)
                collisionRules.CollisionRulesChanged -= collisionRulesUpdatedDelegate;
            collisionRules = value;
            if (value is not null)
                value.CollisionRulesChanged += collisionRulesUpdatedDelegate;
            CollisionRulesUpdated();
        }
    }

    /// <summary>Whether the entry is awake. Two entries that are both inactive never form an overlap.</summary>
    public abstract bool IsActive { get; }

    public object? Tag { get; set; }

    public abstract bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit);

    public virtual bool RayCast(FixRay ray, Fix64 maximumLength, Func<BroadPhaseEntry, bool> filter, out RayHit rayHit)
    {
        rayHit = default;
        return filter(this) && RayCast(ray, maximumLength, out rayHit);
    }

    public abstract bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    );

    public virtual bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        Func<BroadPhaseEntry, bool> filter,
        out RayHit hit
    )
    {
        hit = default;
        return filter(this) && ConvexCast(castShape, ref startingTransform, ref sweep, out hit);
    }

    /// <summary>Recomputes the bounding box from the entry's current state.</summary>
    public abstract void UpdateBoundingBox();

    public override int GetHashCode() => hashCode;

    protected abstract void CollisionRulesUpdated();
}
