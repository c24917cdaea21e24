namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A convex core, given by its support mapping, with a spherical margin around it.</summary>
public abstract class ConvexShape : EntityShape
{
    internal Fix64 collisionMargin = CollisionDetectionSettings.DefaultMargin;
    internal Fix64 minimumRadius;
    internal Fix64 maximumRadius;

    /// <summary>The radius of the margin around the core.</summary>
    public Fix64 CollisionMargin
    {
        get => collisionMargin;
        set
        {
            RequireCarriedMargin(RequireMargin(value));
            Change(ref collisionMargin, value);
        }
    }

    /// <summary>A lower bound of the distance from the local origin to the surface, margin included.</summary>
    public Fix64 MinimumRadius
    {
        get => minimumRadius;
        protected internal set => minimumRadius = value;
    }

    /// <summary>An upper bound of the distance from the local origin to the surface, margin included.</summary>
    public Fix64 MaximumRadius
    {
        get => maximumRadius;
        protected internal set => maximumRadius = value;
    }

    /// <summary>What the shape has worked out from its parameters.</summary>
    internal ConvexShapeDescription Description =>
        new(Volume, volumeDistribution, MinimumRadius, MaximumRadius, collisionMargin);

    /// <summary>The point of the core farthest along a local direction.</summary>
    public abstract void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint);

    /// <summary>
    /// The point of the shape farthest along a local direction. A near-zero direction gets no margin.
    /// </summary>
    public void GetLocalExtremePoint(FixVector3 direction, out FixVector3 extremePoint)
    {
        GetLocalExtremePointWithoutMargin(ref direction, out extremePoint);
        extremePoint += MinkowskiToolbox.MarginAlong(direction, collisionMargin);
    }

    /// <summary>The world point of the core farthest along a world direction.</summary>
    public void GetExtremePointWithoutMargin(
        FixVector3 direction,
        ref RigidTransform shapeTransform,
        out FixVector3 extremePoint
    )
    {
        direction = FixQuaternion.Transform(direction, FixQuaternion.Conjugate(shapeTransform.rotation));
        GetLocalExtremePointWithoutMargin(ref direction, out var local);
        RigidTransform.Transform(ref local, ref shapeTransform, out extremePoint);
    }

    /// <summary>The world point of the shape farthest along a world direction.</summary>
    public void GetExtremePoint(FixVector3 direction, ref RigidTransform shapeTransform, out FixVector3 extremePoint)
    {
        GetExtremePointWithoutMargin(direction, ref shapeTransform, out extremePoint);
        extremePoint += MinkowskiToolbox.MarginAlong(direction, collisionMargin);
    }

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        var o = Matrix3x3.CreateFromQuaternion(shapeTransform.rotation);
        boundingBox = Placed(
            shapeTransform.Position,
            Reach(o, negative: true, withMargin: false),
            Reach(o, negative: false, withMargin: false),
            collisionMargin
        );
    }

    /// <summary>The shape's box in the space that <paramref name="spaceTransform"/> places in the world.</summary>
    public void GetLocalBoundingBox(
        ref RigidTransform shapeTransform,
        ref AffineTransform spaceTransform,
        out BoundingBox boundingBox
    ) => boundingBox = BoundsUnder(IntoSpace(ref shapeTransform, ref spaceTransform, out _));

    /// <summary>The world box that holds the shape all along a sweep.</summary>
    public void GetSweptBoundingBox(ref RigidTransform transform, ref FixVector3 sweep, out BoundingBox boundingBox)
    {
        GetBoundingBox(ref transform, out boundingBox);
        Toolbox.ExpandBoundingBox(ref boundingBox, ref sweep);
    }

    /// <summary>The box, in another space, that holds the shape all along a world sweep.</summary>
    public void GetSweptLocalBoundingBox(
        ref RigidTransform shapeTransform,
        ref AffineTransform spaceTransform,
        ref FixVector3 sweep,
        out BoundingBox boundingBox
    )
    {
        boundingBox = BoundsUnder(IntoSpace(ref shapeTransform, ref spaceTransform, out var worldToSpace));
        var localSweep = Matrix3x3.Transform(sweep, worldToSpace);
        Toolbox.ExpandBoundingBox(ref boundingBox, ref localSweep);
    }

    /// <summary>Casts a world ray against the shape at a pose. Lengths are multiples of the ray's direction.</summary>
    public virtual bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit) =>
        MPRToolbox.RayCast(ray, maximumLength, this, ref transform, out hit);

    internal static FixRay ToLocal(in FixRay ray, in RigidTransform transform)
    {
        var inverse = Matrix3x3.CreateFromQuaternion(FixQuaternion.Conjugate(transform.rotation));
        return new FixRay(
            Matrix3x3.Transform(ray.Position - transform.Position, inverse),
            Matrix3x3.Transform(ray.Direction, inverse)
        );
    }

    internal static void ToWorld(ref RayHit hit, in RigidTransform transform)
    {
        var orientation = Matrix3x3.CreateFromQuaternion(transform.rotation);
        hit.Location = Matrix3x3.Transform(hit.Location, orientation) + transform.Position;
        hit.Normal = Matrix3x3.Transform(hit.Normal, orientation);
    }

    /// <summary>Takes over a description without raising <see cref="CollisionShape.ShapeChanged"/>.</summary>
    protected void UpdateConvexShapeInfo(ConvexShapeDescription description)
    {
        UpdateEntityShapeVolume(description.EntityShapeVolume);
        MinimumRadius = description.MinimumRadius;
        MaximumRadius = description.MaximumRadius;
        collisionMargin = description.CollisionMargin;
    }

    /// <summary>Refuses a shape that reaches farther than the convex pair tests carry.</summary>
    private protected static void RequireSpan(Fix64 maximumRadius, string parameter)
    {
        var carried = new Carried();
        carried.Span(maximumRadius);
        carried.Require(
            parameter,
            static () =>
                $"Twice a convex shape's maximum radius must stay below {SizeLimits.Length}, where the squares of the "
                + "distance across it would leave the range of the numbers."
        );
    }

    /// <summary>
    /// Refuses a hull, or a shape made from others, too wide for the closest-point search to hold a body 0.1 across
    /// that rests on one of its faces.
    /// </summary>
    private protected static void RequireProgress(Fix64 maximumRadius, string parameter) =>
        SizeLimits.Require(
            SizeLimits.ProgressFits(maximumRadius),
            parameter,
            static () =>
                "The maximum radius of a hull, a Minkowski sum or a wrapped shape must stay below "
                + SizeLimits.Hundredths(SizeLimits.ProgressRadius)
                + ", where the closest-point search would not hold a body 0.1 across that rests on it."
        );

    /// <summary>The same for the maximum radius that a new margin would give, before it is stored.</summary>
    private protected void RequireProgressWithMargin(Fix64 margin, string parameter) =>
        RequireProgress(Fix64.SafeAdd(MaximumRadius - collisionMargin, margin), parameter);

    /// <summary>Refuses a margin that the shape's description cannot carry, before it is stored.</summary>
    private protected virtual void RequireCarriedMargin(Fix64 value) { }

    private protected static Fix64 RequireMargin(Fix64 margin) =>
        margin >= F64.C0 ? margin : throw new ArgumentException("Collision margin must be nonnegative..");

    /// <summary>The extent, with the sign of a direction's component; zero for zero.</summary>
    private protected static Fix64 Toward(Fix64 component, Fix64 extent) =>
        Fix64.FromRaw(Math.Sign(component.RawValue) * extent.RawValue);

    /// <summary>How far the shape reaches along or against each world axis under a linear map.</summary>
    private protected FixVector3 Reach(Matrix3x3 map, bool negative, bool withMargin)
    {
        GetWorldAxes(map, out var x, out var y, out var z);
        (x, y, z) = (Extreme(x), Extreme(y), Extreme(z));
        TransformLocalExtremePoints(ref x, ref y, ref z, ref map, out var reach);
        return reach;

        FixVector3 Extreme(FixVector3 axis)
        {
            if (negative)
                axis = -axis;
            GetLocalExtremePointWithoutMargin(ref axis, out var point);
            return withMargin ? point + MinkowskiToolbox.MarginAlong(axis, collisionMargin) : point;
        }
    }

    private BoundingBox BoundsUnder(in AffineTransform map) =>
        new(
            Reach(map.LinearTransform, negative: true, withMargin: true) + map.Translation,
            Reach(map.LinearTransform, negative: false, withMargin: true) + map.Translation
        );
}
