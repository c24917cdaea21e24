namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The convex hull around several placed convex shapes, which are moved to centre it.</summary>
/// <remarks>It follows changes of its member list, but not changes inside a member.</remarks>
public class WrappedShape : ConvexShape
{
    private readonly ObservableList<ConvexShapeEntry> shapes = new();

    public WrappedShape(ConvexShapeEntry firstShape, ConvexShapeEntry secondShape)
        : this([firstShape, secondShape], out _) { }

    public WrappedShape(ConvexShapeEntry firstShape, ConvexShapeEntry secondShape, out FixVector3 center)
        : this([firstShape, secondShape], out center) { }

    public WrappedShape(IList<ConvexShapeEntry> shapeEntries)
        : this(shapeEntries, out _) { }

    public WrappedShape(IList<ConvexShapeEntry> shapeEntries, out FixVector3 center)
    {
        Adopt(shapeEntries);
        UpdateConvexShapeInfo(out center);
    }

    public WrappedShape(IList<ConvexShapeEntry> shapeEntries, ConvexShapeDescription description)
    {
        RequireProgress(description.MaximumRadius);
        Adopt(shapeEntries);
        UpdateConvexShapeInfo(description);
    }

    public ObservableList<ConvexShapeEntry> Shapes => shapes;

    private Span<ConvexShapeEntry> Members => shapes.WrappedList.Elements.AsSpan(0, shapes.Count);

    /// <summary>Recentres the members and recomputes volume, inertia and radii, without raising an event.</summary>
    public void UpdateConvexShapeInfo(out FixVector3 center)
    {
        UpdateEntityShapeVolume(SampledHull.Measure(this, shapes.Count, out center));
        var reach = F64.C0;
        foreach (ref var member in Members)
        {
            member.Transform.Position -= center;
            reach = MathHelper.Max(reach, member.Transform.Position.Length() + member.CollisionShape.MaximumRadius);
        }
        MinimumRadius = collisionMargin;
        MaximumRadius = collisionMargin + reach;
        RequireProgress(MaximumRadius);
    }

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

    private protected override void RequireCarriedMargin(Fix64 margin) => RequireProgressWithMargin(margin);

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo(out _);
        base.OnShapeChanged();
    }

    private void Adopt(IList<ConvexShapeEntry> entries)
    {
        foreach (var entry in SampledHull.RequireMembers(entries))
            shapes.Add(entry);
        shapes.Changed += _ => OnShapeChanged();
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
