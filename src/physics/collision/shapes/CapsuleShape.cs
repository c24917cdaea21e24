/*
 * Models a capsule as half the length of a segment along y, with the inherited collision margin as
 * its only record of the radius. Constructors and setters pass sizes through Describe, which
 * refuses those out of range, and OnShapeChanged rebuilds the description after a change. A ray is
 * first brought near, then cast against the tube, and tested against one end sphere only if the
 * tube test points to that end.
 */
namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A segment along y whose margin is the radius.</summary>
public class CapsuleShape : ConvexShape
{
    internal Fix64 halfLength;

    /// <param name="length">The length of the inner segment, without the two caps.</param>
    /// <param name="radius">The radius around that segment.</param>
    public CapsuleShape(Fix64 length, Fix64 radius)
        : this(Describe(length, radius, nameof(length)), length) { }

    /// <summary>The description holds over the radius, since a capsule's radius is its margin.</summary>
    public CapsuleShape(Fix64 length, Fix64 radius, ConvexShapeDescription description)
        : this(description, length) => Describe(length, radius, nameof(length));

    /// <summary>
    /// Checks no sizes itself; its callers run Describe on them before or after.
    /// </summary>
    private CapsuleShape(ConvexShapeDescription description, Fix64 length)
    {
        halfLength = length * F64.C0p5;
        UpdateConvexShapeInfo(description);
    }

    public Fix64 Radius
    {
        get => collisionMargin;
        // There is no separate radius field to keep in step, so a new radius is simply a new
        // margin.
        set => CollisionMargin = value;
    }

    /// <summary>The length of the inner segment.</summary>
    public Fix64 Length
    {
        get => halfLength * F64.C2;
        set
        {
            // Halving may round in fixed point, so the check uses the length that the getter will
            // return afterwards, not the raw value.
            var half = value * F64.C0p5;
            RequireResize(half * F64.C2, collisionMargin, nameof(value));
            Change(ref halfLength, half);
        }
    }

    /// <summary>The inertia is that of a cylinder lengthened by half the radius.</summary>
    public static ConvexShapeDescription ComputeDescription(Fix64 length, Fix64 radius) =>
        Describe(length, radius, nameof(length));

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<CapsuleShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint = new FixVector3(F64.C0, Toward(direction.y, halfLength), F64.C0);

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        FixQuaternion.TransformY(halfLength, ref shapeTransform.rotation, out var end);
        // The segment's other end is the negative of this one, so ±reach covers both. The radius
        // is then passed along as the margin, since it reaches equally far in every direction and
        // needs no turning.
        var reach = FixVector3.Abs(end);
        boundingBox = Placed(shapeTransform.Position, -reach, reach, collisionMargin);
    }

    public override bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit)
    {
        var local = ToLocal(ray, transform);
        // Moves the ray's start closer and shortens maximumLength to match. The part skipped is
        // kept in advance and must be added back to T.
        if (!FarRay.BringNear(ref local, MaximumRadius, ref maximumLength, out var advance))
        {
            hit = default;
            return false;
        }
        var outcome = RayTubeTest.Cast(local, collisionMargin, halfLength, maximumLength, out hit);
        if (outcome == RayTubeTest.Outcome.Miss)
            return false;
        // The ray passed beyond the tube's side, so only the sphere at the end named by the
        // outcome can still be hit.
        if (outcome != RayTubeTest.Outcome.Hit)
        {
            var end = new FixVector3(F64.C0, outcome == RayTubeTest.Outcome.Top ? halfLength : -halfLength, F64.C0);
            if (!Toolbox.RayCastSphere(ref local, ref end, collisionMargin, maximumLength, out hit))
                return false;
        }
        // Set after both tests, since each of them overwrites the whole hit through its out
        // parameter.
        hit.Tag = this;
        hit.T += advance;
        ToWorld(ref hit, transform);
        return true;
    }

    /// <summary>
    /// For a capsule a new margin changes volume, inertia and span, so it is checked as a new
    /// radius.
    /// </summary>
    private protected override void RequireCarriedMargin(Fix64 value) => RequireResize(Length, value, nameof(value));

    /// <summary>Refuses new sizes that the capsule, or a shape that holds it, could not carry.</summary>
    private void RequireResize(Fix64 length, Fix64 radius, string parameter)
    {
        // Own limits first, then the holders, who judge a copy with the new sizes.
        var description = Describe(length, radius, parameter);
        if (IsHeld)
            RequireHolders(new CapsuleShape(description, length));
    }

    /// <summary>The description, refused when one of its products, or the span, would leave the range.</summary>
    private static ConvexShapeDescription Describe(Fix64 length, Fix64 radius, string parameter) =>
        Carried.Require(Describe(length, radius, out var carried), carried, parameter, Refusal);

    private static ConvexShapeDescription Describe(Fix64 length, Fix64 radius, out Carried carried)
    {
        carried = new Carried();
        // Cylinder plus the two caps, which together make one sphere. With length 2 and radius 1
        // that is 6.28 + 4.19 = 10.47, the maximum radius is 1 + 1 = 2, and the inertia is taken
        // from a cylinder 2.5 long.
        var volume = carried.Sum(
            carried.Product(MathHelper.Pi, radius, radius, length),
            carried.Product(carried.Product(F64.FourThirds, MathHelper.Pi, radius, radius), radius)
        );
        var maximumRadius = carried.Sum(radius, F64.C0p5 * length);
        carried.Span(maximumRadius);
        return new(
            volume,
            CylinderShape.Distribution(carried.Sum(length, radius / F64.C2), radius, ref carried),
            radius,
            maximumRadius,
            radius
        );
    }

    private static bool Carries(Fix64 length, Fix64 radius) =>
        Carried.Fits(Describe(length, radius, out var carried), carried);

    /// <summary>
    /// Length zero leaves just a sphere, which gives the largest radius possible. Both limits are
    /// searched for with Carries, so they follow the formulas in Describe.
    /// </summary>
    private static string Refusal() =>
        $"A capsule's volume, π·r²·length + 4/3·π·r³, must stay below {SizeLimits.Range}, and its whole length, "
        + $"length + 2·r, below {SizeLimits.Length}: a radius below "
        + $"{SizeLimits.Hundredths(SizeLimits.Largest(static r => Carries(F64.C0, r)))}, and at radius 1 a length up "
        + $"to {SizeLimits.LargestWhole(static l => Carries(l, F64.C1))}.";

    protected override void OnShapeChanged()
    {
        // Must come before the base call, whose listeners may read the new description.
        UpdateConvexShapeInfo(ComputeDescription(Length, collisionMargin));
        base.OnShapeChanged();
    }
}
