namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A sphere: a point whose margin is the radius.</summary>
public class SphereShape : ConvexShape
{
    public SphereShape(Fix64 radius) => Radius = radius;

    /// <summary>The description holds over the radius, since a sphere's radius is its margin.</summary>
    public SphereShape(Fix64 radius, ConvexShapeDescription description)
        : this(radius) => UpdateConvexShapeInfo(description);

    public Fix64 Radius
    {
        get => collisionMargin;
        set => CollisionMargin = value;
    }

    public static ConvexShapeDescription ComputeDescription(Fix64 radius)
    {
        RequireCarried(radius);
        return new(
            F64.FourThirds * MathHelper.Pi * radius * radius * radius,
            Matrix3x3.CreateScale(F64.TwoFifths * radius * radius),
            radius,
            radius,
            radius
        );
    }

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<SphereShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint = default;

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox) =>
        boundingBox = Placed(shapeTransform.Position, default, default, collisionMargin);

    public override bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit) =>
        Toolbox.RayCastSphere(ref ray, ref transform.Position, collisionMargin, maximumLength, out hit);

    private protected override void RequireCarriedMargin(Fix64 margin) => RequireCarried(margin);

    /// <summary>The volume is the cube of the radius, and the pair test with a box squares the radius.</summary>
    private static void RequireCarried(Fix64 radius) =>
        SizeLimits.Require(
            SizeLimits.Fits(F64.FourThirds, MathHelper.Pi, radius, radius, radius),
            nameof(radius),
            "A sphere's radius must stay below 800.35, where its volume, 4/3·π·r³, would leave the range of the numbers."
        );

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo(ComputeDescription(collisionMargin));
        base.OnShapeChanged();
    }
}
