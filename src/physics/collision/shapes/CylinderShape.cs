namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A cylinder along y. Its margin lies inside the given height and radius.</summary>
public class CylinderShape : ConvexShape
{
    private const int WideRadius = 8;
    private const int TiltMagnification = 1024;

    private Fix64 radius;
    private Fix64 halfHeight;

    public CylinderShape(Fix64 height, Fix64 radius)
        : this(height, radius, ComputeDescription(height, radius, CollisionDetectionSettings.DefaultMargin)) { }

    public CylinderShape(Fix64 height, Fix64 radius, ConvexShapeDescription description)
    {
        RequireCarried(height, radius);
        this.radius = radius;
        halfHeight = height * F64.C0p5;
        UpdateConvexShapeInfo(description);
    }

    public Fix64 Radius
    {
        get => radius;
        set
        {
            RequireCarried(Height, value);
            Change(ref radius, value);
        }
    }

    public Fix64 Height
    {
        get => halfHeight * F64.C2;
        set
        {
            RequireCarried(value, radius);
            Change(ref halfHeight, value * F64.C0p5);
        }
    }

    public static ConvexShapeDescription ComputeDescription(Fix64 height, Fix64 radius, Fix64 collisionMargin)
    {
        RequireCarried(height, radius);
        var half = F64.C0p5 * height;
        return new ConvexShapeDescription(
            MathHelper.Pi * radius * radius * height,
            Distribution(height, radius),
            MathHelper.Min(radius, half),
            Fix64.Sqrt(radius * radius + half * half),
            collisionMargin
        );
    }

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<CylinderShape>(this);

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint = RimPoint(direction, radius - collisionMargin, Toward(direction.y, halfHeight - collisionMargin));

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        var reach = Reach(Matrix3x3.CreateFromQuaternion(shapeTransform.rotation), negative: false, withMargin: false);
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
        bool isHit = RayTubeTest.Cast(local, radius, halfHeight, maximumLength, out hit) switch
        {
            RayTubeTest.Outcome.Hit => true,
            RayTubeTest.Outcome.Top => local.Direction.y <= F64.Cm1em9
                && HitsCap(local, halfHeight, FixVector3.Up, maximumLength, ref hit),
            RayTubeTest.Outcome.Bottom => local.Direction.y >= F64.C1em9
                && HitsCap(local, -halfHeight, FixVector3.Down, maximumLength, ref hit),
            _ => false,
        };
        if (!isHit)
            return false;
        hit.Tag = this;
        hit.T += advance;
        ToWorld(ref hit, transform);
        return true;
    }

    /// <summary>Whether the products of <see cref="Distribution"/> fit.</summary>
    internal static bool DistributionFits(Fix64 height, Fix64 radius) =>
        (SizeLimits.Product(F64.C0p0833333333, height, height) + SizeLimits.Product(F64.C0p25, radius, radius)).Fits
        && SizeLimits.Fits(F64.C0p5, radius, radius);

    internal static Matrix3x3 Distribution(Fix64 height, Fix64 radius)
    {
        var across = F64.C0p0833333333 * height * height + F64.C0p25 * radius * radius;
        return Matrix3x3.CreateScale(across, F64.C0p5 * radius * radius, across);
    }

    /// <summary>The point of a horizontal circle farthest along a direction; its centre for a vertical one.</summary>
    internal static FixVector3 RimPoint(in FixVector3 direction, Fix64 radius, Fix64 y)
    {
        var (x, z) = (direction.x, direction.z);
        var horizontalSquared = x * x + z * z;
        if (horizontalSquared <= Toolbox.Epsilon && (radius > WideRadius || direction.LengthSquared() < F64.C0p01))
        {
            // Taking the centre for the rim errs by the tilt times the radius. On a wide cap that exceeds a margin,
            // and a short direction, such as the last ones of a search, can be tilted far while its level part is
            // below the threshold.
            (x, z) = (x * TiltMagnification, z * TiltMagnification);
            horizontalSquared = x * x + z * z;
        }
        if (horizontalSquared <= Toolbox.Epsilon)
            return new FixVector3(F64.C0, y, F64.C0);
        var scale = radius / Fix64.Sqrt(horizontalSquared);
        return new FixVector3(x * scale, y, z * scale);
    }

    /// <summary>
    /// The volume multiplies the sizes, the inertia and radius square them, and the convex pair tests square the
    /// distance across, from one rim to the opposite one.
    /// </summary>
    private static void RequireCarried(Fix64 height, Fix64 radius) =>
        SizeLimits.Require(
            SizeLimits.Fits(MathHelper.Pi, radius, radius, height)
                && DistributionFits(height, radius)
                && (SizeLimits.Square(Fix64.SafeMul(F64.C2, radius)) + SizeLimits.Square(height)).Fits,
            nameof(height),
            "A cylinder's volume, π·r²·height, must stay below 2,147,483,648, and its diagonal, √((2·r)² + height²), "
                + "below 46,340.95: at height 1 a radius up to 23,170."
        );

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo(ComputeDescription(Height, radius, collisionMargin));
        base.OnShapeChanged();
    }

    private bool HitsCap(in FixRay ray, Fix64 y, FixVector3 normal, Fix64 maximumLength, ref RayHit hit)
    {
        var t = (y - ray.Position.y) / ray.Direction.y;
        if (t < F64.C0 || t >= maximumLength)
            return false;

        // A nearly level ray meets the cap's plane so far out that a plain square would wrap.
        var point = ray.Position + ray.Direction * t;
        if (WideFix.Product(point.x, point.x) + WideFix.Product(point.z, point.z) >= F64.C1em9 + radius * radius)
            return false;
        (hit.Location, hit.Normal, hit.T) = (point, normal, t);
        return true;
    }
}
