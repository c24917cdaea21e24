namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The Minkowski sum of oriented convex shapes, centred on its centre of volume.</summary>
/// <remarks>
/// It follows changes of its member list, but not changes inside a member; a member refuses a change that would take
/// the sum beyond its limits.
/// </remarks>
public class MinkowskiSumShape : ConvexShape
{
    private readonly ObservableList<OrientedConvexShapeEntry> shapes = new();
    private FixVector3 localOffset;

    public MinkowskiSumShape(OrientedConvexShapeEntry firstShape, OrientedConvexShapeEntry secondShape)
        : this([firstShape, secondShape], nameof(firstShape)) { }

    public MinkowskiSumShape(
        OrientedConvexShapeEntry firstShape,
        OrientedConvexShapeEntry secondShape,
        out FixVector3 center
    )
        : this([firstShape, secondShape], nameof(firstShape)) => center = -localOffset;

    public MinkowskiSumShape(IList<OrientedConvexShapeEntry> shapeEntries)
        : this(shapeEntries, nameof(shapeEntries)) { }

    public MinkowskiSumShape(IList<OrientedConvexShapeEntry> shapeEntries, out FixVector3 center)
        : this(shapeEntries, nameof(shapeEntries)) => center = -localOffset;

    /// <summary>Refusals name the caller's parameter.</summary>
    private MinkowskiSumShape(IList<OrientedConvexShapeEntry> shapeEntries, string parameter)
    {
        foreach (var entry in SampledHull.RequireMembers(shapeEntries))
            shapes.Add(entry);
        Apply(Describe(collisionMargin, parameter));
        Adopt();
    }

    public MinkowskiSumShape(
        IList<OrientedConvexShapeEntry> shapeEntries,
        FixVector3 localOffset,
        ConvexShapeDescription description
    )
    {
        RequireProgress(description.MaximumRadius, nameof(description));
        foreach (var entry in shapeEntries)
            shapes.Add(entry);
        this.localOffset = localOffset;
        UpdateConvexShapeInfo(description);
        Adopt();
    }

    /// <summary>A copy with other members, which nothing holds and which follows nothing.</summary>
    private MinkowskiSumShape(ReadOnlySpan<OrientedConvexShapeEntry> members, MinkowskiSumShape original)
    {
        foreach (var entry in members)
            shapes.Add(entry);
        localOffset = original.localOffset;
        UpdateConvexShapeInfo(original.Description);
    }

    public ObservableList<OrientedConvexShapeEntry> Shapes => shapes;

    /// <summary>Added to every point of the sum to centre it.</summary>
    public FixVector3 LocalOffset => localOffset;

    /// <summary>Recomputes offset, volume, inertia and radii from the members, without raising an event.</summary>
    public void UpdateConvexShapeInfo() => Apply(RequireHeld(Describe(collisionMargin, nameof(Shapes))));

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<MinkowskiSumShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint)
    {
        var sum = localOffset;
        var members = shapes.WrappedList;
        for (int i = 0; i < members.Count; i++)
        {
            var transform = new RigidTransform(members.Elements[i].Orientation);
            members.Elements[i].CollisionShape.GetExtremePoint(direction, ref transform, out var point);
            sum += point;
        }
        extremePoint = sum;
    }

    private protected override void RequireCarriedMargin(Fix64 value) => RequireHeld(Describe(value, nameof(value)));

    /// <summary>Lets the shapes that hold this sum refuse what it would become.</summary>
    private (ConvexShapeDescription, FixVector3) RequireHeld((ConvexShapeDescription, FixVector3) described)
    {
        if (IsHeld)
        {
            var sum = new MinkowskiSumShape(shapes.WrappedList.Elements.AsSpan(0, shapes.Count), this);
            sum.Apply(described);
            RequireHolders(sum);
        }
        return described;
    }

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo();
        base.OnShapeChanged();
    }

    /// <summary>
    /// The description and offset that the members give with a margin, refused when the sum would reach farther than
    /// the numbers carry. Nothing is stored.
    /// </summary>
    private (ConvexShapeDescription Description, FixVector3 Offset) Describe(Fix64 margin, string parameter)
    {
        var reach = margin;
        for (int i = 0; i < shapes.Count; i++)
            reach = Fix64.SafeAdd(reach, shapes[i].CollisionShape.MaximumRadius);
        RequireSpan(reach, parameter);

        // The samples are taken as if the offset were zero.
        var volume = SampledHull.Measure(this, shapes.Count, margin, localOffset, parameter, out var center);
        var offset = -center;
        Fix64 minimumRadius = margin,
            maximumRadius = margin;
        for (int i = 0; i < shapes.Count; i++)
        {
            minimumRadius += shapes[i].CollisionShape.MinimumRadius;
            maximumRadius += shapes[i].CollisionShape.MaximumRadius;
        }

        // The members' radii bound the sum before it is centred. Rays would miss what centring has moved beyond them.
        if (ReachesBeyond(maximumRadius + Toolbox.BigEpsilon, margin, offset))
            maximumRadius += offset.Length();
        RequireProgress(maximumRadius, parameter);
        return (
            new ConvexShapeDescription(volume.Volume, volume.VolumeDistribution, minimumRadius, maximumRadius, margin),
            offset
        );
    }

    private void Apply((ConvexShapeDescription Description, FixVector3 Offset) described)
    {
        localOffset = described.Offset;
        UpdateConvexShapeInfo(described.Description);
    }

    /// <summary>Whether the sum, with a margin and centred by an offset, reaches beyond a radius.</summary>
    private bool ReachesBeyond(Fix64 radius, Fix64 margin, FixVector3 offset)
    {
        foreach (var direction in InertiaHelper.SampleDirections)
        {
            var axis = direction;
            GetLocalExtremePointWithoutMargin(ref axis, out var point);
            point += MinkowskiToolbox.MarginAlong(direction, margin) - localOffset + offset;
            if (point.Length() > radius)
                return true;
        }
        return false;
    }

    /// <summary>Follows the member list from now on, and lets the members refuse what the sum could not carry.</summary>
    private void Adopt() =>
        _ = new MemberList<OrientedConvexShapeEntry>(
            shapes,
            static entry => entry.CollisionShape,
            static (entry, shape) => entry with { CollisionShape = shape },
            RequireMembers,
            OnShapeChanged
        );

    /// <summary>Refuses a change inside a member that the sum, made again from its members, would refuse.</summary>
    private void RequireMembers(OrientedConvexShapeEntry[] members)
    {
        var sum = new MinkowskiSumShape(members, this);
        sum.Describe(collisionMargin, "value");
        if (IsHeld)
            RequireHolders(sum);
    }
}

/// <summary>A member of a <see cref="MinkowskiSumShape"/>.</summary>
public struct OrientedConvexShapeEntry(FixQuaternion orientation, ConvexShape shape)
{
    public ConvexShape CollisionShape = shape;
    public FixQuaternion Orientation = orientation;

    public OrientedConvexShapeEntry(ConvexShape shape)
        : this(FixQuaternion.Identity, shape) { }
}
