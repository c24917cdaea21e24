/*
 * Gives motionless collidables their shared behaviour: a replaceable material, a bounding box that
 * follows the shape, and an event manager. A change inside the material, or of the material
 * itself, ends in OnMaterialChanged, which walks the collidable's current pairs. The generic layer
 * builds the manager in its constructor, so it exists before a derived constructor's body runs and
 * assigns a shape.
 */
namespace Kelvane.Physics.Core.Collidables;

/// <summary>A part of the world that the simulation never moves. It is added to a space directly.</summary>
public abstract class StaticCollidable : Collidable, ISpaceObject, IMaterialOwner, IDeferredEventCreatorOwner
{
    internal FixMaterial? material = new();
    private readonly Action<FixMaterial> materialChangedDelegate;

    protected StaticCollidable()
    {
        collisionRules.Group = CollisionRules.DefaultKinematicCollisionGroup;
        materialChangedDelegate = OnMaterialChanged;
        material.MaterialChanged += materialChangedDelegate;
    }

    public FixMaterial? Material
    {
        get => material;
        set
        {
            // The subscription moves before the pairs are told, so the old material no longer
            // reaches them. Null is accepted: nothing is subscribed then, but the pairs are still
            // updated.
            material?.MaterialChanged -= materialChangedDelegate;
            material = value;
            value?.MaterialChanged += materialChangedDelegate;
            OnMaterialChanged(value);
        }
    }

    public Space? Space { get; set; }

    public override bool IsActive => false;

    IDeferredEventCreator IDeferredEventCreatorOwner.EventCreator => EventCreator;

    protected abstract IDeferredEventCreator EventCreator { get; }

    public virtual void OnAdditionToSpace(Space newSpace) { }

    public virtual void OnRemovalFromSpace(Space oldSpace) { }

    protected virtual void OnMaterialChanged(FixMaterial? newMaterial)
    {
        for (int i = 0; i < pairs.Count; i++)
            pairs.Elements[i].UpdateMaterialProperties();
    }

    protected override void OnShapeChanged(CollisionShape collisionShape)
    {
        // While IgnoreShapeChanges is set, the box keeps its old value until something else calls
        // UpdateBoundingBox.
        if (!IgnoreShapeChanges)
            UpdateBoundingBox();
    }
}

/// <summary>A static collidable whose events name it, by its own class, as their sender.</summary>
public abstract class StaticCollidable<TSelf> : StaticCollidable
    where TSelf : StaticCollidable<TSelf>
{
    internal ContactEventManager<TSelf> events;
    private readonly string sharedManagerRefusal;

    private protected StaticCollidable(string sharedManagerRefusal = EventManagerSlot.OwnedByMesh)
    {
        this.sharedManagerRefusal = sharedManagerRefusal;
        // The cast throws for a class that names an unrelated one as TSelf, which the constraint
        // alone lets through.
        events = new ContactEventManager<TSelf>((TSelf)this);
    }

    /// <summary>The collidable's pair and contact events. A manager cannot be shared.</summary>
    public ContactEventManager<TSelf> Events
    {
        get => events;
        set => EventManagerSlot.Replace(ref events, value, (TSelf)this, sharedManagerRefusal);
    }

    public override IContactEventTriggerer EventTriggerer => events;

    protected override IDeferredEventCreator EventCreator => events;
}
