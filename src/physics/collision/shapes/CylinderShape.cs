/*
 * Keeps a cylinder's radius and half height, derives its volume, inertia and bounding radii from
 * them, and answers support, box and ray queries. The support mapping works on a core shrunk by
 * the margin, while ray tests use the full sizes. Setters pass a new size through RequireResize,
 * which throws before anything is stored; OnShapeChanged derives the description again from the
 * stored sizes. Range checks sit in Describe, which has one overload that throws and one that
 * reports through its Carried value.
 */
namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A cylinder along y. Its margin lies inside the given height and radius.</summary>
public class CylinderShape : ConvexShape
{
    private const int WideRadius = 8;
    private const int TiltMagnification = 1024;

    private Fix64 radius;
    private Fix64 halfHeight;

    public CylinderShape(Fix64 height, Fix64 radius)
        : this(Describe(height, radius, CollisionDetectionSettings.DefaultMargin, nameof(height)), height, radius) { }

    /// <summary>The description is taken as it is; the sizes are still held to their limits.</summary>
    public CylinderShape(Fix64 height, Fix64 radius, ConvexShapeDescription description)
        : this(description, height, radius) => Describe(height, radius, description.CollisionMargin, nameof(height));

    /// <summary>
    /// Stores without checking; the other constructors and RequireResize run Describe themselves.
    /// </summary>
    private CylinderShape(ConvexShapeDescription description, Fix64 height, Fix64 radius)
    {
        this.radius = radius;
        halfHeight = height * F64.C0p5;
        UpdateConvexShapeInfo(description);
    }

    public Fix64 Radius
    {
        get => radius;
        set
        {
            RequireResize(Height, value, collisionMargin, nameof(value));
            Change(ref radius, value);
        }
    }

    public Fix64 Height
    {
        get => halfHeight * F64.C2;
        set
        {
            // Halving an odd raw value cannot be exact, so the check uses half * 2, the height
            // that the getter and OnShapeChanged will see, rather than the value passed in.
            var half = value * F64.C0p5;
            RequireResize(half * F64.C2, radius, collisionMargin, nameof(value));
            Change(ref halfHeight, half);
        }
    }

    public static ConvexShapeDescription ComputeDescription(Fix64 height, Fix64 radius, Fix64 collisionMargin) =>
        Describe(height, radius, collisionMargin, nameof(height));

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<CylinderShape>(this);

    /// <summary>
    /// With radius 1, half height 2 and margin 0.25 the core has radius 0.75 and half height 1.75,
    /// and the caller adds the margin back. A level direction gives y = 0, the middle of the side.
    /// </summary>
    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint = RimPoint(direction, radius - collisionMargin, Toward(direction.y, halfHeight - collisionMargin));

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        // The cylinder is symmetric about its centre, so one reach, negated, also serves the lower
        // corner.
        var reach = Reach(Matrix3x3.CreateFromQuaternion(shapeTransform.rotation), negative: false, withMargin: false);
        boundingBox = Placed(shapeTransform.Position, -reach, reach, collisionMargin);
    }

    public override bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit)
    {
        var local = ToLocal(ray, transform);
        // May move the local origin along the ray and shorten maximumLength by the same advance.
        // MaximumRadius serves as the sphere that holds the cylinder.
        if (!FarRay.BringNear(ref local, MaximumRadius, ref maximumLength, out var advance))
        {
            hit = default;
            return false;
        }
        // The top cap counts for a ray heading down and the bottom cap for one heading up. The
        // bounds on Direction.y also keep HitsCap from dividing by zero.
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
        // T was counted from the moved origin: an advance of 50000 and a T of 3 make 50003. The
        // location needs no such correction, as the moved origin lies on the same line.
        hit.T += advance;
        ToWorld(ref hit, transform);
        return true;
    }

    internal static Matrix3x3 Distribution(Fix64 height, Fix64 radius, ref Carried carried)
    {
        // Unit-mass inertia: height²/12 + radius²/4 about x and z, radius²/2 about y. Height 6 and
        // radius 2 give 4 and 2.
        var across = carried.Sum(
            carried.Product(F64.C0p0833333333, height, height),
            carried.Product(F64.C0p25, radius, radius)
        );
        return Matrix3x3.CreateScale(across, carried.Product(F64.C0p5, radius, radius), across);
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
        // Only the level part of the direction sets the heading, so magnifying x and z alike above
        // does not turn it. Direction (3, 5, 4) with radius 2 has scale 2/5 and gives x = 1.2, z =
        // 1.6.
        var scale = radius / Fix64.Sqrt(horizontalSquared);
        return new FixVector3(x * scale, y, z * scale);
    }

    private protected override void RequireCarriedMargin(Fix64 value) =>
        RequireResize(Height, radius, value, nameof(value));

    /// <summary>Refuses new sizes that the cylinder, or a shape that holds it, could not carry.</summary>
    private void RequireResize(Fix64 height, Fix64 radius, Fix64 margin, string parameter)
    {
        // Describe throws first if the cylinder itself cannot carry the sizes. Holders are then
        // tried with a temporary cylinder, so this one keeps its old state on refusal.
        var description = Describe(height, radius, margin, parameter);
        if (IsHeld)
            RequireHolders(new CylinderShape(description, height, radius));
    }

    /// <summary>The description, refused when one of its products, or the span, would leave the range.</summary>
    private static ConvexShapeDescription Describe(
        Fix64 height,
        Fix64 radius,
        Fix64 collisionMargin,
        string parameter
    ) => Carried.Require(Describe(height, radius, collisionMargin, out var carried), carried, parameter, Refusal);

    private static ConvexShapeDescription Describe(
        Fix64 height,
        Fix64 radius,
        Fix64 collisionMargin,
        out Carried carried
    )
    {
        carried = new Carried();
        var half = F64.C0p5 * height;
        // Half the diagonal reaches the rim: radius 3 and height 8 give √(9 + 16) = 5, and a
        // minimum radius of 3. The margin lies inside, so it changes neither radius nor the
        // volume.
        var maximumRadius = carried.Root(carried.Sum(carried.Product(radius, radius), carried.Product(half, half)));
        carried.Span(maximumRadius);
        return new ConvexShapeDescription(
            carried.Product(MathHelper.Pi, radius, radius, height),
            Distribution(height, radius, ref carried),
            MathHelper.Min(radius, half),
            maximumRadius,
            collisionMargin
        );
    }

    /// <summary>
    /// Uses the overload that does not throw. Refusal calls this while wording its message, and the
    /// throwing overload would lead back into Refusal.
    /// </summary>
    private static bool Carries(Fix64 height, Fix64 radius) =>
        Carried.Fits(Describe(height, radius, F64.C0, out var carried), carried);

    private static string Refusal() =>
        $"A cylinder's volume, π·r²·height, must stay below {SizeLimits.Range}, and its diagonal, "
        + $"√((2·r)² + height²), below {SizeLimits.Length}: at height 1 a radius up to "
        + $"{SizeLimits.LargestWhole(static r => Carries(F64.C1, r))}.";

    protected override void OnShapeChanged()
    {
        // Runs before the base method, so that the volume, inertia and radii already match the new
        // size there.
        UpdateConvexShapeInfo(ComputeDescription(Height, radius, collisionMargin));
        base.OnShapeChanged();
    }

    private bool HitsCap(in FixRay ray, Fix64 y, FixVector3 normal, Fix64 maximumLength, ref RayHit hit)
    {
        // The ray parameter where it meets the cap's plane: from y = 5 with Direction.y = -1.5, a
        // cap at 2 gives t = 2. A t equal to maximumLength is a miss, and hit is written only on
        // success.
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
