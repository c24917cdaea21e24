namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A segment along y whose margin is the radius.</summary>
public class CapsuleShape : ConvexShape
{
    internal Fix64 halfLength;

    /// <param name="length">The length of the inner segment, without the two caps.</param>
    /// <param name="radius">The radius around that segment.</param>
    public CapsuleShape(Fix64 length, Fix64 radius)
        : this(length, radius, ComputeDescription(length, radius)) { }

    /// <summary>The description holds over the radius, since a capsule's radius is its margin.</summary>
    public CapsuleShape(Fix64 length, Fix64 radius, ConvexShapeDescription description)
    {
        RequireCarried(length, radius);
        halfLength = length * F64.C0p5;
        UpdateConvexShapeInfo(description);
    }

    public Fix64 Radius
    {
        get => collisionMargin;
        set => CollisionMargin = value;
    }

    /// <summary>The length of the inner segment.</summary>
    public Fix64 Length
    {
        get => halfLength * F64.C2;
        set
        {
            RequireCarried(value, collisionMargin);
            Change(ref halfLength, value * F64.C0p5);
        }
    }

    /// <summary>The inertia is that of a cylinder lengthened by half the radius.</summary>
    public static ConvexShapeDescription ComputeDescription(Fix64 length, Fix64 radius)
    {
        RequireCarried(length, radius);
        return new(
            MathHelper.Pi * radius * radius * length + F64.FourThirds * MathHelper.Pi * radius * radius * radius,
            CylinderShape.Distribution(length + radius / F64.C2, radius),
            radius,
            radius + F64.C0p5 * length,
            radius
        );
    }

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<CapsuleShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint = new FixVector3(F64.C0, Toward(direction.y, halfLength), F64.C0);

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        FixQuaternion.TransformY(halfLength, ref shapeTransform.rotation, out var end);
        var reach = FixVector3.Abs(end);
        boundingBox = Placed(shapeTransform.Position, -reach, reach, collisionMargin);
    }

    public override bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit)
    {
        var local = ToLocal(ray, transform);
        if (!FarRay.BringNear(ref local, MaximumRadius, ref maximumLength, out var advance))
        {
            hit = default;
            return false;
        }
        var outcome = RayTubeTest.Cast(local, collisionMargin, halfLength, maximumLength, out hit);
        if (outcome == RayTubeTest.Outcome.Miss)
            return false;
        if (outcome != RayTubeTest.Outcome.Hit)
        {
            var end = new FixVector3(F64.C0, outcome == RayTubeTest.Outcome.Top ? halfLength : -halfLength, F64.C0);
            if (!Toolbox.RayCastSphere(ref local, ref end, collisionMargin, maximumLength, out hit))
                return false;
        }
        hit.Tag = this;
        hit.T += advance;
        ToWorld(ref hit, transform);
        return true;
    }

    private protected override void RequireCarriedMargin(Fix64 margin) => RequireCarried(Length, margin);

    /// <summary>
    /// The volume is a cube of the sizes, the inertia squares them, and the convex pair tests square its span.
    /// </summary>
    private static void RequireCarried(Fix64 length, Fix64 radius)
    {
        WideFix side = SizeLimits.Product(MathHelper.Pi, radius, radius, length),
            ends = SizeLimits.Product(F64.FourThirds, MathHelper.Pi, radius, radius, radius);
        SizeLimits.Require(
            side.Fits
                && ends.Fits
                && (side + ends).Fits
                && CylinderShape.DistributionFits(length + radius / F64.C2, radius)
                && SizeLimits.SpanFits(Fix64.SafeAdd(length, Fix64.SafeMul(F64.C2, radius))),
            nameof(length),
            "A capsule's volume, π·r²·length + 4/3·π·r³, must stay below 2,147,483,648, and its whole length, "
                + "length + 2·r, below 46,340.95: a radius below 800.35, and at radius 1 a length up to 46,338."
        );
    }

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo(ComputeDescription(Length, collisionMargin));
        base.OnShapeChanged();
    }
}
