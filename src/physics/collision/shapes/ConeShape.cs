namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A cone along y with its base at −height/4 and its tip at 3·height/4. Its margin lies outside.</summary>
public class ConeShape : ConvexShape
{
    private static readonly Fix64 AcrossCentroid = (Fix64)0.0375m;

    private Fix64 height;
    private Fix64 radius;
    private Fix64 halfAngleSineSquared;

    public ConeShape(Fix64 height, Fix64 radius)
        : this(Describe(height, radius, CollisionDetectionSettings.DefaultMargin, nameof(height)), height, radius) { }

    /// <summary>The description is taken as it is; the sizes are still held to their limits.</summary>
    public ConeShape(Fix64 height, Fix64 radius, ConvexShapeDescription description)
        : this(description, height, radius) => Describe(height, radius, description.CollisionMargin, nameof(height));

    private ConeShape(ConvexShapeDescription description, Fix64 height, Fix64 radius)
    {
        this.height = height;
        this.radius = radius;
        Apply(description);
    }

    public Fix64 Height
    {
        get => height;
        set
        {
            RequireResize(value, radius, collisionMargin, nameof(value));
            Change(ref height, value);
        }
    }

    public Fix64 Radius
    {
        get => radius;
        set
        {
            RequireResize(height, value, collisionMargin, nameof(value));
            Change(ref radius, value);
        }
    }

    public static ConvexShapeDescription ComputeDescription(Fix64 height, Fix64 radius, Fix64 collisionMargin) =>
        Describe(height, radius, collisionMargin, nameof(height));

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<ConeShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint =
            direction.y > F64.C0 && direction.y * direction.y >= direction.LengthSquared() * halfAngleSineSquared
                ? new FixVector3(F64.C0, F64.C0p75 * height, F64.C0)
                : CylinderShape.RimPoint(direction, radius, F64.Cm0p25 * height);

    private protected override void RequireCarriedMargin(Fix64 value) =>
        RequireResize(height, radius, value, nameof(value));

    /// <summary>Refuses new sizes that the cone, or a shape that holds it, could not carry.</summary>
    private void RequireResize(Fix64 height, Fix64 radius, Fix64 margin, string parameter)
    {
        var description = Describe(height, radius, margin, parameter);
        if (IsHeld)
            RequireHolders(new ConeShape(description, height, radius));
    }

    /// <summary>The description, refused when one of its products, or the span, would leave the range.</summary>
    private static ConvexShapeDescription Describe(
        Fix64 height,
        Fix64 radius,
        Fix64 collisionMargin,
        string parameter
    ) => Carried.Require(Describe(height, radius, collisionMargin, out var carried), carried, parameter, Refusal);

    /// <summary>Also notes whether the support mapping's radius² + height² fits.</summary>
    private static ConvexShapeDescription Describe(
        Fix64 height,
        Fix64 radius,
        Fix64 collisionMargin,
        out Carried carried
    )
    {
        carried = new Carried();
        var rr = carried.Product(radius, radius);
        carried.Sum(rr, carried.Product(height, height));

        // About the centroid, a quarter of the height above the base: 3/80·H² + 3/20·r². The base's own 1/10·H² would
        // count the arm m·(H/4)² from the base to the centroid too.
        var across = carried.Sum(
            carried.Product(AcrossCentroid, height, height),
            carried.Product(F64.C0p15, radius, radius)
        );
        var slope = radius / height;
        var sine = slope / Fix64.Sqrt(Fix64.SafeAdd(F64.C1, Fix64.SafeMul(slope, slope)));
        var toRim = carried.Root(carried.Sum(rr, carried.Product(F64.C0p0625, height, height)));
        var maximumRadius = carried.Sum(collisionMargin, MathHelper.Max(F64.C0p75 * height, toRim));
        carried.Span(maximumRadius);
        return new ConvexShapeDescription(
            carried.Product(F64.OneThird, MathHelper.Pi, radius, radius, height),
            Matrix3x3.CreateScale(across, carried.Product(F64.C0p3, radius, radius), across),
            collisionMargin + MathHelper.Min(F64.C0p25 * height, F64.C0p75 * height * sine),
            maximumRadius,
            collisionMargin
        );
    }

    private static bool Carries(Fix64 height, Fix64 radius) =>
        Carried.Fits(Describe(height, radius, CollisionDetectionSettings.DefaultMargin, out var carried), carried);

    private static string Refusal() =>
        $"A cone's volume, π·r²·height / 3, its inertia and radius² + height² must stay below {SizeLimits.Range}, "
        + $"and twice its maximum radius below {SizeLimits.Length}: at height 1 a radius up to "
        + $"{SizeLimits.LargestWhole(static r => Carries(F64.C1, r))}.";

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
