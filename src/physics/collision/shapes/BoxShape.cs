/*
 * Models a box by its three half extents, together with the volume, inertia and radii derived from
 * them. Constructors and setters send full sizes through Describe, which refuses those whose
 * products leave the number range. A setter also asks whatever holds the shape, and only then
 * stores the value; OnShapeChanged rebuilds the derived description from the stored halves.
 * Support points use the box shrunk by its margin, while bounding boxes and ray tests use the full
 * extents.
 */
namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A box. Its margin lies inside the given extents.</summary>
public class BoxShape : ConvexShape
{
    /// <summary>
    /// The half extents include the margin, so code that wants the inner core has to subtract it,
    /// as Corner does with its inset.
    /// </summary>
    internal Fix64 halfWidth;
    internal Fix64 halfHeight;
    internal Fix64 halfLength;

    // The boxed pose that the latest ray hit carried as its tag. Further hits at that pose share it.
    private object? lastHitPose;

    /// <summary>
    /// The chained call's argument is evaluated first, so refused sizes throw before any half
    /// extent is stored.
    /// </summary>
    public BoxShape(Fix64 width, Fix64 height, Fix64 length)
        : this(
            Describe(width, height, length, CollisionDetectionSettings.DefaultMargin, nameof(width)),
            width,
            height,
            length
        ) { }

    /// <summary>The description is taken as it is; the sizes are still held to their limits.</summary>
    public BoxShape(Fix64 width, Fix64 height, Fix64 length, ConvexShapeDescription description)
        : this(description, width, height, length) =>
        Describe(width, height, length, description.CollisionMargin, nameof(width));

    /// <summary>
    /// Checks no sizes itself. The public constructors call Describe before or after it, and
    /// RequireResize passes it a description that has already been accepted.
    /// </summary>
    private BoxShape(ConvexShapeDescription description, Fix64 width, Fix64 height, Fix64 length)
    {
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
            // Describe takes full sizes, hence the doubling. The check comes before Change, so a
            // refused value leaves the box as it was and raises no event.
            RequireResize(Fix64.SafeMul(F64.C2, value), Height, Length, collisionMargin, nameof(value));
            Change(ref halfWidth, value);
        }
    }

    public Fix64 HalfHeight
    {
        get => halfHeight;
        set
        {
            RequireResize(Width, Fix64.SafeMul(F64.C2, value), Length, collisionMargin, nameof(value));
            Change(ref halfHeight, value);
        }
    }

    public Fix64 HalfLength
    {
        get => halfLength;
        set
        {
            RequireResize(Width, Height, Fix64.SafeMul(F64.C2, value), collisionMargin, nameof(value));
            Change(ref halfLength, value);
        }
    }

    /// <summary>The extent along x.</summary>
    public Fix64 Width
    {
        get => halfWidth * F64.C2;
        // Goes through HalfWidth, so that both ways of setting the size share one check and one
        // notification.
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
    ) => Describe(width, height, length, collisionMargin, nameof(width));

    public override EntityCollidable GetCollidableInstance() => new ConvexCollidable<BoxShape>(this);

    /// <summary>The description, refused when one of its products, or the span, would leave the range.</summary>
    private static ConvexShapeDescription Describe(
        Fix64 width,
        Fix64 height,
        Fix64 length,
        Fix64 collisionMargin,
        string parameter
    ) =>
        Carried.Require(Describe(width, height, length, collisionMargin, out var carried), carried, parameter, Refusal);

    /// <summary>
    /// Notes in carried whether the results fit, and leaves the refusal to its caller. That lets
    /// Carries try out sizes for the error text through the same arithmetic.
    /// </summary>
    private static ConvexShapeDescription Describe(
        Fix64 width,
        Fix64 height,
        Fix64 length,
        Fix64 collisionMargin,
        out Carried carried
    )
    {
        carried = new Carried();
        Fix64 ww = carried.Product(width, width),
            hh = carried.Product(height, height),
            ll = carried.Product(length, length);
        // Half the space diagonal. The margin is not added, because it already lies within the
        // extents.
        var maximumRadius = F64.C0p5 * carried.Root(carried.Sum(carried.Sum(ww, hh), ll));
        carried.Span(maximumRadius);
        // The inertia is per unit of mass. A box of 2 × 4 × 6 has squares 4, 16 and 36, so its
        // volume is 48, its inertia (52, 40, 20) / 12, its minimum radius 1 and its maximum radius
        // √56 / 2, about 3.74.
        return new ConvexShapeDescription(
            carried.Product(width, height, length),
            Matrix3x3.CreateScale(
                carried.Sum(hh, ll) * F64.OneTwelfth,
                carried.Sum(ww, ll) * F64.OneTwelfth,
                carried.Sum(ww, hh) * F64.OneTwelfth
            ),
            F64.C0p5 * MathHelper.Min(width, MathHelper.Min(height, length)),
            maximumRadius,
            collisionMargin
        );
    }

    /// <summary>
    /// A new margin leaves the sizes alone, but holders still get to judge a copy of the box that
    /// carries it.
    /// </summary>
    private protected override void RequireCarriedMargin(Fix64 value) =>
        RequireResize(Width, Height, Length, value, nameof(value));

    /// <summary>Refuses new sizes that the box, or a shape that holds it, could not carry.</summary>
    private void RequireResize(Fix64 width, Fix64 height, Fix64 length, Fix64 margin, string parameter)
    {
        // The box's own limits come first, so the trial copy for the holders is built only from
        // sizes that passed. Without holders no copy is made.
        var description = Describe(width, height, length, margin, parameter);
        if (IsHeld)
            RequireHolders(new BoxShape(description, width, height, length));
    }

    /// <summary>
    /// The margin can be zero here because it enters none of the products that are checked.
    /// </summary>
    private static bool Carries(Fix64 width, Fix64 height, Fix64 length) =>
        Carried.Fits(Describe(width, height, length, F64.C0, out var carried), carried);

    /// <summary>
    /// The limits quoted are searched for with Carries, so they follow any change to the formulas
    /// in Describe.
    /// </summary>
    private static string Refusal() =>
        $"A box's width² + height² + length², and width × height × length, must each stay below {SizeLimits.Range}: "
        + $"a cube up to {SizeLimits.LargestWhole(static w => Carries(w, w, w))} wide, or ground 1 high up to "
        + $"{SizeLimits.LargestWhole(static w => Carries(w, F64.C1, w))} wide and long.";

    /// <summary>
    /// With a half width of 2 and a margin of 0.1, the corner lies 1.9 from the centre along x.
    /// </summary>
    public override void GetLocalExtremePointWithoutMargin(ref FixVector3 direction, out FixVector3 extremePoint) =>
        extremePoint = Corner(direction, collisionMargin);

    public override void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox)
    {
        var o = Matrix3x3.CreateFromQuaternion(shapeTransform.rotation);
        // Finds the world axes in the box's own frame, picks the furthest corner for each, and
        // turns those corners back to get the reach along each world axis. The inset is zero
        // because the extents already include the margin.
        GetWorldAxes(o, out var x, out var y, out var z);
        (x, y, z) = (Corner(x, F64.C0), Corner(y, F64.C0), Corner(z, F64.C0));
        TransformLocalExtremePoints(ref x, ref y, ref z, ref o, out var reach);
        // A box is symmetric about its centre, so one reach serves both sides.
        boundingBox = new BoundingBox(shapeTransform.Position - reach, shapeTransform.Position + reach);
    }

    /// <summary>The hit's tag is the box's pose. A ray that starts inside gives T = 0 and a zero normal.</summary>
    public override bool RayTest(ref FixRay ray, ref RigidTransform transform, Fix64 maximumLength, out RayHit hit)
    {
        hit = default;
        // In the box's own frame the faces are aligned with the axes, and each pair of faces can
        // be clipped as a separate slab.
        var local = ToLocal(ray, transform);
        // Entry and Normal start at zero. They keep those values when no slab is entered after the
        // ray's start, which gives the result for a ray that starts inside.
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
        // T counts multiples of the ray's direction, so it is a distance only when the direction
        // has unit length. The same holds for maximumLength, which bounds T directly.
        hit.Location = ray.Position + ray.Direction * span.Entry;
        hit.Normal = FixQuaternion.Transform(span.Normal, transform.rotation);
        // The field is read once and the comparison below uses that copy, so the pose compared is
        // also the pose handed out, even if another ray test replaces the field meanwhile. Boxing
        // a new pose happens only when position or rotation differs.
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
        // The description is rebuilt before the base raises ShapeChanged, so listeners find values
        // that match the new size.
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

        /// <summary>
        /// Narrows the stretch to one slab and returns false once nothing is left. From x = −5
        /// along +x with extent 1, near is 4 and far is 6, so Entry becomes 4 with normal −x, and
        /// Exit drops to 6 if it was larger.
        /// </summary>
        public bool Clip(Fix64 origin, Fix64 direction, Fix64 extent, FixVector3 axis)
        {
            // A ray that runs almost parallel to the slab can be rejected at once if it starts
            // outside.
            if (Fix64.Abs(direction) < Toolbox.Epsilon && (origin < -extent || origin > extent))
                return false;
            var inverse = F64.C1 / direction;
            var near = Fix64.SafeMul(-extent - origin, inverse);
            var far = Fix64.SafeMul(extent - origin, inverse);
            var normal = -axis;
            // Against the axis the ray meets the positive face first, so the distances swap and
            // the normal becomes +axis.
            if (near > far)
                (near, far, normal) = (far, near, axis);
            // The comparison is strict: on a tie the slab clipped earlier keeps its normal, and a
            // start exactly on a face keeps the zero normal.
            if (near > Entry)
                (Entry, Normal) = (near, normal);
            Exit = MathHelper.Min(Exit, far);
            // Equality counts as a hit, so a ray that just reaches a face at its maximum length
            // still touches the box.
            return Entry <= Exit;
        }
    }
}
