namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A convex shape seen through a linear transform, which may scale and shear it.</summary>
public class TransformableShape : ConvexShape
{
    private ConvexShape shape;
    private Matrix3x3 transform;

    public TransformableShape(ConvexShape shape, Matrix3x3 transform)
        : this(shape, transform, CollisionDetectionSettings.DefaultMargin)
    {
        UpdateConvexShapeInfo(Describe(nameof(transform)));
        shape.Resizing += RequireMember;
    }

    /// <summary>The description is taken as it is; the transformed shape is still held to its limits.</summary>
    public TransformableShape(ConvexShape shape, Matrix3x3 transform, ConvexShapeDescription description)
        : this(shape, transform, description.CollisionMargin)
    {
        RequireBox(nameof(transform));
        UpdateConvexShapeInfo(description);
        shape.Resizing += RequireMember;
    }

    /// <summary>A shape that nothing has been worked out for yet.</summary>
    private TransformableShape(ConvexShape shape, Matrix3x3 transform, Fix64 collisionMargin)
    {
        this.shape = shape;
        this.transform = transform;
        this.collisionMargin = collisionMargin;
    }

    /// <summary>
    /// The shape before the transform. Changes inside it are not followed, but it refuses one that would take this
    /// shape beyond its limits.
    /// </summary>
    public ConvexShape Shape
    {
        get => shape;
        set
        {
            RequireResize(value, transform, collisionMargin, nameof(value));
            shape.Resizing -= RequireMember;
            value.Resizing += RequireMember;
            Change(ref shape, value);
        }
    }

    public Matrix3x3 Transform
    {
        get => transform;
        set
        {
            RequireResize(shape, value, collisionMargin, nameof(value));
            Change(ref transform, value);
        }
    }

    /// <summary>Recomputes volume, inertia and radii, without raising an event.</summary>
    public void UpdateConvexShapeInfo() => UpdateConvexShapeInfo(Describe(nameof(Transform)));

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<TransformableShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint)
    {
        // Scaling up can stretch a direction until its square wraps.
        Matrix3x3.TransformTranspose(ref direction, ref transform, out var inner);
        shape.GetLocalExtremePoint(SafeCross.Reduce(inner), out var point);
        Matrix3x3.Transform(ref point, ref transform, out extremePoint);
    }

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo();
        base.OnShapeChanged();
    }

    private protected override void RequireCarriedMargin(Fix64 value) =>
        RequireResize(shape, transform, value, nameof(value));

    /// <summary>Refuses a change inside the shape before the transform that this shape would refuse.</summary>
    private void RequireMember(CollisionShape member, object changed)
    {
        if (changed is ConvexShape copy)
            RequireResize(copy, transform, collisionMargin, "value");
    }

    /// <summary>Refuses new parameters that this shape, or a shape that holds it, could not carry.</summary>
    private void RequireResize(ConvexShape inner, Matrix3x3 map, Fix64 margin, string parameter)
    {
        var resized = new TransformableShape(inner, map, margin);
        var description = resized.Describe(parameter);
        if (!IsHeld)
            return;
        resized.UpdateConvexShapeInfo(description);
        RequireHolders(resized);
    }

    /// <summary>
    /// The volume, inertia and radii of the shape as it stands, refused when its samples or its box reach farther
    /// than the numbers carry. Nothing is stored.
    /// </summary>
    private ConvexShapeDescription Describe(string parameter)
    {
        using var hull = new SampledHull(this, withMargin: false);
        SizeLimits.Require(
            VolumeIntegrals.Carries(hull.Points, hull.Triangles),
            parameter,
            static () =>
                $"The points of a transformed shape must lie within {VolumeIntegrals.Reach} of its origin on every "
                + "axis, where the sums of its volume and inertia would leave the range of the numbers."
        );
        var box = RequireBox(parameter);
        InertiaHelper.ComputeShapeDistribution(hull.Points, hull.Triangles, out var volume, out var distribution);

        // The samples can all miss a blunt corner of a thin shape, which leaves its centre outside their hull.
        var depth = InertiaHelper.DepthInside(hull.Points, hull.Triangles, FixVector3.Zero);
        return new ConvexShapeDescription(
            volume,
            distribution,
            MathHelper.Max(depth, F64.C0) + collisionMargin,
            (box.Max - box.Min).Length(),
            collisionMargin
        );
    }

    /// <summary>
    /// The shape's own box, margin included, refused when its diagonal's square would leave the range of the numbers.
    /// </summary>
    private BoundingBox RequireBox(string parameter)
    {
        var orientation = Matrix3x3.CreateFromQuaternion(FixQuaternion.Identity);
        var min = Reach(orientation, negative: true, withMargin: false);
        var max = Reach(orientation, negative: false, withMargin: false);
        var margin = collisionMargin;
        SizeLimits.Require(
            SizeLimits.DistanceSquaredFits(
                new(Fix64.SafeSub(min.x, margin), Fix64.SafeSub(min.y, margin), Fix64.SafeSub(min.z, margin)),
                new(Fix64.SafeAdd(max.x, margin), Fix64.SafeAdd(max.y, margin), Fix64.SafeAdd(max.z, margin))
            ),
            parameter,
            static () =>
                $"A transformed shape's box must have a diagonal below {SizeLimits.Length}, where its square would "
                + "leave the range of the numbers."
        );
        return Placed(default, min, max, margin);
    }
}
