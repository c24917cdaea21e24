namespace Kelvane.Physics.Core.Collidables;

/// <summary>The collidable of a body made of several shapes, each with a collidable of its own.</summary>
public partial class CompoundCollidable : EntityCollidable
{
    internal readonly RawList<CompoundChild> children = new();
    internal readonly CompoundHierarchy hierarchy;

    // The point of the shape's frame that the children are placed around. Splits and removals move it.
    private FixVector3 center;

    /// <summary>Centres the children on their weighted centre.</summary>
    public CompoundCollidable(IList<CompoundChildData> children)
        : this(new CompoundShape(EntriesOf(children)), children) { }

    /// <summary>Centres the children on the given point.</summary>
    public CompoundCollidable(IList<CompoundChildData> children, FixVector3 center)
        : this(new CompoundShape(EntriesOf(children), center), children) { }

    public CompoundCollidable(CompoundShape compoundShape)
        : this(compoundShape, null) { }

    /// <summary>A compound without shape or children, to be filled by <see cref="CompoundHelper"/>.</summary>
    internal CompoundCollidable()
        : base(new CompoundEventManager()) => hierarchy = new CompoundHierarchy(this);

    private CompoundCollidable(CompoundShape compoundShape, IList<CompoundChildData>? data)
        : base(new CompoundEventManager())
    {
        Shape = compoundShape;
        for (int i = 0; i < compoundShape.shapes.Count; i++)
            Adopt(data is null ? GetChild(compoundShape, i) : GetChild(data[i], i));
        hierarchy = new CompoundHierarchy(this);
    }

    public new CompoundShape Shape
    {
        get => (CompoundShape)shape;
        protected internal set => base.Shape = value;
    }

    /// <summary>The manager through which the children's deferred events are delivered too.</summary>
    public new CompoundEventManager Events
    {
        get => (events as CompoundEventManager)!;
        set => base.Events = value;
    }

    public ReadOnlyList<CompoundChild> Children => new(children);

    public CompoundHierarchy Hierarchy => hierarchy;

    /// <summary>
    /// The point of the shape's frame that the body's position stood for before the latest recentring.
    /// </summary>
    internal FixVector3 FormerCenter { get; private set; }

    public override void UpdateWorldTransform(ref FixVector3 position, ref FixQuaternion orientation)
    {
        base.UpdateWorldTransform(ref position, ref orientation);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children.Elements[i];
            var local = child.Entry.LocalTransform;
            RigidTransform.Multiply(ref local, ref worldTransform, out var pose);
            child.CollisionInformation.UpdateWorldTransform(ref pose.Position, ref pose.rotation);
        }
    }

    internal static CompoundChild GetChild(CompoundShape shape, int index) =>
        new(shape, shape.shapes[index].Shape.GetCollidableInstance(), index);

    internal void Adopt(CompoundChild child)
    {
        child.CollisionInformation.events.Parent = Events;
        children.Add(child);
    }

    /// <summary>
    /// Makes the body's position stand for another point of the shape's frame, and rebuilds the tree.
    /// </summary>
    internal void Recenter(FixVector3 newCenter)
    {
        FormerCenter = center - localPosition;
        center = newCenter;
        localPosition = default;
        foreach (var child in children)
        {
            var intoChild = FixQuaternion.Conjugate(child.Entry.LocalTransform.rotation);
            child.CollisionInformation.localPosition = FixQuaternion.Transform(-center, intoChild);
        }
        hierarchy.Tree.Reconstruct(children);
    }

    protected internal override void UpdateBoundingBoxInternal(Fix64 dt)
    {
        for (int i = 0; i < children.Count; i++)
            children.Elements[i].CollisionInformation.UpdateBoundingBoxInternal(dt);
        hierarchy.Tree.Refit();
        boundingBox = hierarchy.Tree.BoundingBox;
    }

    protected override void OnEntityChanged()
    {
        foreach (var child in children)
            child.CollisionInformation.Entity = entity;
    }

    private protected override void OnEventsChanged()
    {
        foreach (var child in children)
            child.CollisionInformation.events.Parent = Events;
    }

    private static CompoundShapeEntry[] EntriesOf(IList<CompoundChildData> children) =>
        [.. children.Select(child => child.Entry)];

    private CompoundChild GetChild(CompoundChildData data, int index)
    {
        var collidable = data.Entry.Shape.GetCollidableInstance();
        if (data.Events is not null)
            collidable.Events = data.Events;
        if (data.CollisionRules is not null)
            collidable.CollisionRules = data.CollisionRules;
        collidable.Tag = data.Tag;
        return new CompoundChild(Shape, collidable, data.Material ?? new FixMaterial(), index);
    }
}
