/*
 * Represents a sphere as a point at the local origin with a collision margin equal to its radius,
 * so the radius has no field of its own. Volume and inertia come from one calculation that also
 * notes overflow, and the constructors turn such a note into an exception. When the margin
 * changes, the same calculation runs again and refreshes the stored description.
 */
namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A sphere: a point whose margin is the radius.</summary>
public class SphereShape : ConvexShape
{
    public SphereShape(Fix64 radius)
        : this(Describe(RequireMargin(radius), nameof(radius))) { }

    /// <summary>The description holds over the radius, since a sphere's radius is its margin.</summary>
    public SphereShape(Fix64 radius, ConvexShapeDescription description)
    {
        // Called for its exception alone: the result is dropped and the caller's description is
        // stored below.
        Describe(RequireMargin(radius), nameof(radius));
        collisionMargin = radius;
        UpdateConvexShapeInfo(description);
    }

    /// <summary>
    /// Checks nothing itself, so a description must have passed Describe first.
    /// </summary>
    private SphereShape(ConvexShapeDescription description) => UpdateConvexShapeInfo(description);

    public Fix64 Radius
    {
        get => collisionMargin;
        set => CollisionMargin = value;
    }

    public static ConvexShapeDescription ComputeDescription(Fix64 radius) => Describe(radius, nameof(radius));

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<SphereShape>(this);

    /// <summary>
    /// The direction does not matter because the core is a single point; callers that want the
    /// surface add the margin along the direction.
    /// </summary>
    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint = default;

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox) =>
        boundingBox = Placed(shapeTransform.Position, default, default, collisionMargin);

    public override bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit) =>
        Toolbox.RayCastSphere(ref ray, ref transform.Position, collisionMargin, maximumLength, out hit);

    /// <summary>Refuses a radius that the sphere, or a shape that holds it, could not carry.</summary>
    private protected override void RequireCarriedMargin(Fix64 value)
    {
        // The sphere is tested alone first, then a trial sphere stands in for it in the check of
        // its holders.
        var description = Describe(value, nameof(value));
        if (IsHeld)
            RequireHolders(new SphereShape(description));
    }

    /// <summary>The description, refused when its volume would leave the range.</summary>
    private static ConvexShapeDescription Describe(Fix64 radius, string parameter) =>
        Carried.Require(Describe(radius, out var carried), carried, parameter, Refusal);

    private static ConvexShapeDescription Describe(Fix64 radius, out Carried carried)
    {
        carried = new Carried();
        // Radius 800 gives a volume of about 2.145 billion, which fits below 2³¹; radius 801 gives
        // about 2.153 billion and is noted as lost.
        return new(
            carried.Product(F64.FourThirds, MathHelper.Pi, radius, radius, radius),
            Matrix3x3.CreateScale(carried.Product(F64.TwoFifths, radius, radius)),
            radius,
            radius,
            radius
        );
    }

    /// <summary>
    /// Passed as a delegate, so the search for the limit runs only once a radius has been refused.
    /// </summary>
    private static string Refusal() =>
        $"A sphere's radius must stay below {SizeLimits.Hundredths(SizeLimits.Largest(static r => Carries(r)))}, "
        + "where its volume, 4/3·π·r³, would leave the range of the numbers.";

    private static bool Carries(Fix64 radius) => Carried.Fits(Describe(radius, out var carried), carried);

    protected override void OnShapeChanged()
    {
        // Refreshed before the base handler, so that code run from there finds values of the new
        // radius.
        UpdateConvexShapeInfo(ComputeDescription(collisionMargin));
        base.OnShapeChanged();
    }
}
