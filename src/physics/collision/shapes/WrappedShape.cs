namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The convex hull around several placed convex shapes, which are moved to centre it.</summary>
/// <remarks>
/// It follows changes of its member list, but not changes inside a member; a member refuses a change that would take
/// the wrapped shape beyond its limits.
/// </remarks>
public class WrappedShape : ConvexShape
{
    private readonly ObservableList<ConvexShapeEntry> shapes = new();

    public WrappedShape(ConvexShapeEntry firstShape, ConvexShapeEntry secondShape)
        : this([firstShape, secondShape], nameof(firstShape), out _) { }

    public WrappedShape(ConvexShapeEntry firstShape, ConvexShapeEntry secondShape, out FixVector3 center)
        : this([firstShape, secondShape], nameof(firstShape), out center) { }

    public WrappedShape(IList<ConvexShapeEntry> shapeEntries)
        : this(shapeEntries, nameof(shapeEntries), out _) { }

    public WrappedShape(IList<ConvexShapeEntry> shapeEntries, out FixVector3 center)
        : this(shapeEntries, nameof(shapeEntries), out center) { }

    /// <summary>Refusals name the caller's parameter.</summary>
    private WrappedShape(IList<ConvexShapeEntry> shapeEntries, string parameter, out FixVector3 center)
    {
        foreach (var entry in SampledHull.RequireMembers(shapeEntries))
            shapes.Add(entry);
        center = Apply(Describe(collisionMargin, parameter));
        Adopt();
    }

    public WrappedShape(IList<ConvexShapeEntry> shapeEntries, ConvexShapeDescription description)
    {
        RequireProgress(description.MaximumRadius, nameof(description));
        foreach (var entry in SampledHull.RequireMembers(shapeEntries))
            shapes.Add(entry);
        UpdateConvexShapeInfo(description);
        Adopt();
    }

    /// <summary>A copy with other members, which nothing holds and which follows nothing.</summary>
    private WrappedShape(ReadOnlySpan<ConvexShapeEntry> members, WrappedShape original)
    {
        foreach (var entry in members)
            shapes.Add(entry);
        UpdateConvexShapeInfo(original.Description);
    }

    public ObservableList<ConvexShapeEntry> Shapes => shapes;

    private Span<ConvexShapeEntry> Members => shapes.WrappedList.Elements.AsSpan(0, shapes.Count);

    /// <summary>Recentres the members and recomputes volume, inertia and radii, without raising an event.</summary>
    public void UpdateConvexShapeInfo(out FixVector3 center) =>
        center = Apply(RequireHeld(Describe(collisionMargin, nameof(Shapes))));

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<WrappedShape>(this);

    /// <summary>Of equally far members the first wins.</summary>
    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint)
    {
        FixVector3 best = default;
        var farthest = Fix64.MinValue;
        foreach (ref var member in Members)
        {
            member.CollisionShape.GetExtremePoint(direction, ref member.Transform, out var point);
            var height = FixVector3.Dot(point, direction);
            if (height > farthest)
                (farthest, best) = (height, point);
        }
        extremePoint = best;
    }

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        var core = shapes.Count > 0 ? PointCloud.EmptyBox : new(shapeTransform.Position, shapeTransform.Position);
        foreach (ref var member in Members)
            member.CollisionShape.IncludeIn(ref core, ref member.Transform, ref shapeTransform);
        boundingBox = Placed(default, core.Min, core.Max, collisionMargin);
    }

    private protected override void RequireCarriedMargin(Fix64 value) => RequireHeld(Describe(value, nameof(value)));

    /// <summary>Lets the shapes that hold this one refuse what it would become.</summary>
    private (ConvexShapeDescription, FixVector3) RequireHeld((ConvexShapeDescription, FixVector3) described)
    {
        if (IsHeld)
        {
            var wrapped = new WrappedShape(Members, this);
            wrapped.Apply(described);
            RequireHolders(wrapped);
        }
        return described;
    }

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo(out _);
        base.OnShapeChanged();
    }

    /// <summary>
    /// The description and centre that the members give with a margin, refused when the shape would reach farther
    /// than the numbers carry. Nothing is stored.
    /// </summary>
    private (ConvexShapeDescription Description, FixVector3 Center) Describe(Fix64 margin, string parameter)
    {
        var volume = SampledHull.Measure(this, shapes.Count, margin, default, parameter, out var center);
        var reach = F64.C0;
        foreach (ref var member in Members)
        {
            var position = member.Transform.Position - center;
            reach = MathHelper.Max(reach, position.Length() + member.CollisionShape.MaximumRadius);
        }
        RequireProgress(margin + reach, parameter);
        return (
            new ConvexShapeDescription(volume.Volume, volume.VolumeDistribution, margin, margin + reach, margin),
            center
        );
    }

    /// <summary>Moves the members to centre the shape and stores what was worked out for them.</summary>
    private FixVector3 Apply((ConvexShapeDescription Description, FixVector3 Center) described)
    {
        foreach (ref var member in Members)
            member.Transform.Position -= described.Center;
        UpdateConvexShapeInfo(described.Description);
        return described.Center;
    }

    /// <summary>Follows the member list from now on, and lets the members refuse what the shape could not carry.</summary>
    private void Adopt() =>
        _ = new MemberList<ConvexShapeEntry>(
            shapes,
            static entry => entry.CollisionShape,
            static (entry, shape) => entry with { CollisionShape = shape },
            RequireMembers,
            OnShapeChanged
        );

    /// <summary>Refuses a change inside a member that the shape, made again from its members, would refuse.</summary>
    private void RequireMembers(ConvexShapeEntry[] members)
    {
        var wrapped = new WrappedShape(members, this);
        wrapped.Describe(collisionMargin, "value");
        if (IsHeld)
            RequireHolders(wrapped);
    }
}

/// <summary>A member of a <see cref="WrappedShape"/>.</summary>
public struct ConvexShapeEntry(RigidTransform transform, ConvexShape shape)
{
    public ConvexShape CollisionShape = shape;
    public RigidTransform Transform = transform;

    public ConvexShapeEntry(FixVector3 position, ConvexShape shape)
        : this(new RigidTransform(position), shape) { }

    public ConvexShapeEntry(FixQuaternion orientation, ConvexShape shape)
        : this(new RigidTransform(orientation), shape) { }

    public ConvexShapeEntry(ConvexShape shape)
        : this(RigidTransform.Identity, shape) { }
}
