namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The Minkowski sum of oriented convex shapes, centred on its centre of volume.</summary>
/// <remarks>It follows changes of its member list, but not changes inside a member.</remarks>
public class MinkowskiSumShape : ConvexShape
{
    private readonly ObservableList<OrientedConvexShapeEntry> shapes = new();
    private FixVector3 localOffset;

    public MinkowskiSumShape(OrientedConvexShapeEntry firstShape, OrientedConvexShapeEntry secondShape)
        : this([firstShape, secondShape]) { }

    public MinkowskiSumShape(
        OrientedConvexShapeEntry firstShape,
        OrientedConvexShapeEntry secondShape,
        out FixVector3 center
    )
        : this([firstShape, secondShape], out center) { }

    public MinkowskiSumShape(IList<OrientedConvexShapeEntry> shapeEntries)
    {
        Adopt(SampledHull.RequireMembers(shapeEntries));
        UpdateConvexShapeInfo();
    }

    public MinkowskiSumShape(IList<OrientedConvexShapeEntry> shapeEntries, out FixVector3 center)
        : this(shapeEntries) => center = -localOffset;

    public MinkowskiSumShape(
        IList<OrientedConvexShapeEntry> shapeEntries,
        FixVector3 localOffset,
        ConvexShapeDescription description
    )
    {
        RequireProgress(description.MaximumRadius);
        Adopt(shapeEntries);
        this.localOffset = localOffset;
        UpdateConvexShapeInfo(description);
    }

    public ObservableList<OrientedConvexShapeEntry> Shapes => shapes;

    /// <summary>Added to every point of the sum to centre it.</summary>
    public FixVector3 LocalOffset => localOffset;

    /// <summary>Recomputes offset, volume, inertia and radii from the members, without raising an event.</summary>
    public void UpdateConvexShapeInfo()
    {
        RequireMembersSpan();
        localOffset = default;
        UpdateEntityShapeVolume(SampledHull.Measure(this, shapes.Count, out var center));
        localOffset = -center;
        MinimumRadius = MaximumRadius = collisionMargin;
        for (int i = 0; i < shapes.Count; i++)
        {
            MinimumRadius += shapes[i].CollisionShape.MinimumRadius;
            MaximumRadius += shapes[i].CollisionShape.MaximumRadius;
        }

        // The members' radii bound the sum before it is centred. Rays would miss what centring has moved beyond them.
        if (ReachesBeyond(MaximumRadius + Toolbox.BigEpsilon))
            MaximumRadius += localOffset.Length();
        RequireProgress(MaximumRadius);
    }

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

    private protected override void RequireCarriedMargin(Fix64 margin) => RequireProgressWithMargin(margin);

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo();
        base.OnShapeChanged();
    }

    /// <summary>The members' radii bound the sum before any support point of it is squared.</summary>
    private void RequireMembersSpan()
    {
        var reach = collisionMargin;
        for (int i = 0; i < shapes.Count; i++)
            reach = Fix64.SafeAdd(reach, shapes[i].CollisionShape.MaximumRadius);
        RequireSpan(reach);
    }

    private bool ReachesBeyond(Fix64 radius)
    {
        foreach (var direction in InertiaHelper.SampleDirections)
        {
            GetLocalExtremePoint(direction, out var point);
            if (point.Length() > radius)
                return true;
        }
        return false;
    }

    private void Adopt(IList<OrientedConvexShapeEntry> entries)
    {
        foreach (var entry in entries)
            shapes.Add(entry);
        shapes.Changed += _ => OnShapeChanged();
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
