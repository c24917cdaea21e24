namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A box. Its margin lies inside the given extents.</summary>
public class BoxShape : ConvexShape
{
    internal Fix64 halfWidth;
    internal Fix64 halfHeight;
    internal Fix64 halfLength;

    // The boxed pose that the latest ray hit carried as its tag. Further hits at that pose share it.
    private object? lastHitPose;

    public BoxShape(Fix64 width, Fix64 height, Fix64 length)
        : this(
            width,
            height,
            length,
            ComputeDescription(width, height, length, CollisionDetectionSettings.DefaultMargin)
        ) { }

    public BoxShape(Fix64 width, Fix64 height, Fix64 length, ConvexShapeDescription description)
    {
        RequireCarried(width, height, length);
        halfWidth = width * F64.C0p5;
        halfHeight = height * F64.C0p5;
        halfLength = length * F64.C0p5;
        UpdateConvexShapeInfo(description);
    }

    public Fix64 HalfWidth
    {
        get => halfWidth;
        set
        {
            RequireCarried(Fix64.SafeMul(F64.C2, value), Height, Length);
            Change(ref halfWidth, value);
        }
    }

    public Fix64 HalfHeight
    {
        get => halfHeight;
        set
        {
            RequireCarried(Width, Fix64.SafeMul(F64.C2, value), Length);
            Change(ref halfHeight, value);
        }
    }

    public Fix64 HalfLength
    {
        get => halfLength;
        set
        {
            RequireCarried(Width, Height, Fix64.SafeMul(F64.C2, value));
            Change(ref halfLength, value);
        }
    }

    /// <summary>The extent along x.</summary>
    public Fix64 Width
    {
        get => halfWidth * F64.C2;
        set => HalfWidth = value * F64.C0p5;
    }

    /// <summary>The extent along y.</summary>
    public Fix64 Height
    {
        get => halfHeight * F64.C2;
        set => HalfHeight = value * F64.C0p5;
    }

    /// <summary>The extent along z.</summary>
    public Fix64 Length
    {
        get => halfLength * F64.C2;
        set => HalfLength = value * F64.C0p5;
    }

    public static ConvexShapeDescription ComputeDescription(
        Fix64 width,
        Fix64 height,
        Fix64 length,
        Fix64 collisionMargin
    )
    {
        RequireCarried(width, height, length);
        Fix64 ww = width * width,
            hh = height * height,
            ll = length * length;
        return new ConvexShapeDescription(
            width * height * length,
            Matrix3x3.CreateScale((hh + ll) * F64.OneTwelfth, (ww + ll) * F64.OneTwelfth, (ww + hh) * F64.OneTwelfth),
            F64.C0p5 * MathHelper.Min(width, MathHelper.Min(height, length)),
            F64.C0p5 * Fix64.Sqrt(ww + hh + ll),
            collisionMargin
        );
    }

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<BoxShape>(this);

    /// <summary>The description squares each size and multiplies all three.</summary>
    private static void RequireCarried(Fix64 width, Fix64 height, Fix64 length) =>
        SizeLimits.Require(
            (SizeLimits.Square(width) + SizeLimits.Square(height) + SizeLimits.Square(length)).Fits
                && SizeLimits.Fits(width, height, length),
            nameof(width),
            "A box's width² + height² + length², and width × height × length, must each stay below 2,147,483,648: "
                + "a cube up to 1,290 wide, or ground 1 high up to 32,767 wide and long."
        );

    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint = Corner(direction, collisionMargin);

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        var o = Matrix3x3.CreateFromQuaternion(shapeTransform.rotation);
        GetWorldAxes(o, out var x, out var y, out var z);
        (x, y, z) = (Corner(x, F64.C0), Corner(y, F64.C0), Corner(z, F64.C0));
        TransformLocalExtremePoints(ref x, ref y, ref z, ref o, out var reach);
        boundingBox = new BoundingBox(shapeTransform.Position - reach, shapeTransform.Position + reach);
    }

    /// <summary>The hit's tag is the box's pose. A ray that starts inside gives T = 0 and a zero normal.</summary>
    public override bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit)
    {
        hit = default;
        var local = ToLocal(ray, transform);
        var span = new RaySpan { Exit = maximumLength };
        if (
            !span.Clip(local.Position.x, local.Direction.x, halfWidth, FixVector3.UnitX)
            || !span.Clip(local.Position.y, local.Direction.y, halfHeight, FixVector3.UnitY)
            || !span.Clip(local.Position.z, local.Direction.z, halfLength, FixVector3.UnitZ)
        )
        {
            return false;
        }

        hit.T = span.Entry;
        hit.Location = ray.Position + ray.Direction * span.Entry;
        hit.Normal = FixQuaternion.Transform(span.Normal, transform.rotation);
        hit.Tag = lastHitPose;
        if (
            hit.Tag is not RigidTransform last
            || last.Position != transform.Position
            || last.rotation != transform.rotation
        )
            hit.Tag = lastHitPose = transform;
        return true;
    }

    protected override void OnShapeChanged()
    {
        UpdateConvexShapeInfo(ComputeDescription(Width, Height, Length, collisionMargin));
        base.OnShapeChanged();
    }

    private FixVector3 Corner(in FixVector3 direction, Fix64 inset) =>
        new(
            Toward(direction.x, halfWidth - inset),
            Toward(direction.y, halfHeight - inset),
            Toward(direction.z, halfLength - inset)
        );

    /// <summary>The stretch of a ray that lies inside every slab seen so far.</summary>
    private struct RaySpan
    {
        public Fix64 Entry;
        public Fix64 Exit;
        public FixVector3 Normal;

        public bool Clip(Fix64 origin, Fix64 direction, Fix64 extent, FixVector3 axis)
        {
            if (Fix64.Abs(direction) < Toolbox.Epsilon && (origin < -extent || origin > extent))
                return false;
            var inverse = F64.C1 / direction;
            var near = Fix64.SafeMul(-extent - origin, inverse);
            var far = Fix64.SafeMul(extent - origin, inverse);
            var normal = -axis;
            if (near > far)
                (near, far, normal) = (far, near, axis);
            if (near > Entry)
                (Entry, Normal) = (near, normal);
            Exit = MathHelper.Min(Exit, far);
            return Entry <= Exit;
        }
    }
}
