namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A cone along y with its base at −height/4 and its tip at 3·height/4. Its margin lies outside.</summary>
public class ConeShape : ConvexShape
{
    private static readonly Fix64 AcrossCentroid = (Fix64)0.0375m;

    private Fix64 height;
    private Fix64 radius;
    private Fix64 halfAngleSineSquared;

    public ConeShape(Fix64 height, Fix64 radius)
        : this(height, radius, ComputeDescription(height, radius, CollisionDetectionSettings.DefaultMargin)) { }

    public ConeShape(Fix64 height, Fix64 radius, ConvexShapeDescription description)
    {
        RequireCarried(height, radius, description.CollisionMargin);
        this.height = height;
        this.radius = radius;
        Apply(description);
    }

    public Fix64 Height
    {
        get => height;
        set
        {
            RequireCarried(value, radius, collisionMargin);
            Change(ref height, value);
        }
    }

    public Fix64 Radius
    {
        get => radius;
        set
        {
            RequireCarried(height, value, collisionMargin);
            Change(ref radius, value);
        }
    }

    public static ConvexShapeDescription ComputeDescription(Fix64 height, Fix64 radius, Fix64 collisionMargin)
    {
        RequireCarried(height, radius, collisionMargin);

        // About the centroid, a quarter of the height above the base: 3/80·H² + 3/20·r². The base's own 1/10·H² would
        // count the arm m·(H/4)² from the base to the centroid too.
        var across = AcrossCentroid * height * height + F64.C0p15 * radius * radius;
        var slope = radius / height;
        var sine = slope / Fix64.Sqrt(Fix64.SafeAdd(F64.C1, Fix64.SafeMul(slope, slope)));
        var toRim = Fix64.Sqrt(radius * radius + F64.C0p0625 * height * height);
        return new ConvexShapeDescription(
            F64.OneThird * MathHelper.Pi * radius * radius * height,
            Matrix3x3.CreateScale(across, F64.C0p3 * radius * radius, across),
            collisionMargin + MathHelper.Min(F64.C0p25 * height, F64.C0p75 * height * sine),
            collisionMargin + MathHelper.Max(F64.C0p75 * height, toRim),
            collisionMargin
        );
    }

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<ConeShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint =
            direction.y > F64.C0 && direction.y * direction.y >= direction.LengthSquared() * halfAngleSineSquared
                ? new FixVector3(F64.C0, F64.C0p75 * height, F64.C0)
                : CylinderShape.RimPoint(direction, radius, F64.Cm0p25 * height);

    private protected override void RequireCarriedMargin(Fix64 margin) => RequireCarried(height, radius, margin);

    private static void RequireCarried(Fix64 height, Fix64 radius, Fix64 collisionMargin)
    {
        var toRim = SizeLimits.Square(radius) + SizeLimits.Product(F64.C0p0625, height, height);
        var farthest = toRim.Fits ? MathHelper.Max(F64.C0p75 * height, Fix64.Sqrt(toRim.Narrow())) : Fix64.MaxValue;
        RequireProducts(Fix64.SafeAdd(collisionMargin, farthest), height, radius, toRim.Fits);
    }

    /// <summary>
    /// The volume multiplies the sizes, the inertia, the radii and the support mapping square them, and the convex
    /// pair tests square the distance across, up to twice the maximum radius.
    /// </summary>
    private static void RequireProducts(Fix64 maximumRadius, Fix64 height, Fix64 radius, bool toRimFits) =>
        SizeLimits.Require(
            toRimFits
                && SizeLimits.Fits(F64.OneThird, MathHelper.Pi, radius, radius, height)
                && (
                    SizeLimits.Product(AcrossCentroid, height, height) + SizeLimits.Product(F64.C0p15, radius, radius)
                ).Fits
                && SizeLimits.Fits(F64.C0p3, radius, radius)
                && (SizeLimits.Square(radius) + SizeLimits.Square(height)).Fits
                && SizeLimits.SpanFits(Fix64.SafeMul(F64.C2, maximumRadius)),
            nameof(height),
            "A cone's volume, π·r²·height / 3, its inertia and radius² + height² must stay below 2,147,483,648, "
                + "and twice its maximum radius below 46,340.95: at height 1 a radius up to 23,170."
        );

    protected override void OnShapeChanged()
    {
        Apply(ComputeDescription(height, radius, collisionMargin));
        base.OnShapeChanged();
    }

    private void Apply(ConvexShapeDescription description)
    {
        halfAngleSineSquared = radius * radius / (radius * radius + height * height);
        UpdateConvexShapeInfo(description);
    }
}
