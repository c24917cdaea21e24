namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A convex shape seen through a linear transform, which may scale and shear it.</summary>
public class TransformableShape : ConvexShape
{
    private ConvexShape shape;
    private Matrix3x3 transform;

    public TransformableShape(ConvexShape shape, Matrix3x3 transform)
    {
        this.shape = shape;
        this.transform = transform;
        UpdateConvexShapeInfo();
    }

    public TransformableShape(ConvexShape shape, Matrix3x3 transform, ConvexShapeDescription description)
    {
        this.shape = shape;
        this.transform = transform;
        UpdateConvexShapeInfo(description);
        RequireDiagonal();
    }

    /// <summary>The shape before the transform. Changes inside it are not followed.</summary>
    public ConvexShape Shape
    {
        get => shape;
        set => Change(ref shape, value);
    }

    public Matrix3x3 Transform
    {
        get => transform;
        set => Change(ref transform, value);
    }

    /// <summary>Recomputes volume, inertia and radii, without raising an event.</summary>
    public void UpdateConvexShapeInfo()
    {
        using var hull = new SampledHull(this, withMargin: false);
        InertiaHelper.ComputeShapeDistribution(hull.Points, hull.Triangles, out var volume, out volumeDistribution);
        Volume = volume;

        // The samples can all miss a blunt corner of a thin shape, which leaves its centre outside their hull.
        var depth = InertiaHelper.DepthInside(hull.Points, hull.Triangles, FixVector3.Zero);
        MinimumRadius = MathHelper.Max(depth, F64.C0) + collisionMargin;
        var box = RequireDiagonal();
        MaximumRadius = (box.Max - box.Min).Length();
    }

    /// <summary>The shape's own box, refused when the square of its diagonal would leave the range of the numbers.</summary>
    private BoundingBox RequireDiagonal()
    {
        var identity = RigidTransform.Identity;
        GetBoundingBox(ref identity, out var box);
        RequireDiagonal(box.Min, box.Max, nameof(Transform));
        return box;
    }

    /// <summary>The same for the box that a new margin would give, before it is stored.</summary>
    private protected override void RequireCarriedMargin(Fix64 margin)
    {
        var orientation = Matrix3x3.CreateFromQuaternion(FixQuaternion.Identity);
        var min = Reach(orientation, negative: true, withMargin: false);
        var max = Reach(orientation, negative: false, withMargin: false);
        RequireDiagonal(
            new(Fix64.SafeSub(min.x, margin), Fix64.SafeSub(min.y, margin), Fix64.SafeSub(min.z, margin)),
            new(Fix64.SafeAdd(max.x, margin), Fix64.SafeAdd(max.y, margin), Fix64.SafeAdd(max.z, margin)),
            nameof(CollisionMargin)
        );
    }

    private static void RequireDiagonal(in FixVector3 min, in FixVector3 max, string parameter) =>
        SizeLimits.Require(
            SizeLimits.DistanceSquaredFits(min, max),
            parameter,
            "A transformed shape's box must have a diagonal below 46,340.95, where its square would leave the range "
                + "of the numbers."
        );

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
}
