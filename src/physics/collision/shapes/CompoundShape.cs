/*
 * Joins child shapes into one body with a shared volume, inertia and bounding box. Most
 * constructors weigh the children, take the inertia about a centre and then call Store, which
 * moves the children so that this centre becomes the origin. Sums run in wide numbers and are
 * checked before they are narrowed. Store also subscribes to each child's Resizing event, so a
 * child asks RequireChild before it takes a new size that the compound could not carry.
 */
namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A rigid group of weighted child shapes. Changes inside a child are not followed.</summary>
public class CompoundShape : EntityShape
{
    internal readonly RawList<CompoundShapeEntry> shapes = new();

    /// <summary>Centres the children on their weighted centre.</summary>
    public CompoundShape(IList<CompoundShapeEntry> shapes)
        : this(shapes, out _) { }

    /// <summary>Centres the children on their weighted centre, which is returned.</summary>
    public CompoundShape(IList<CompoundShapeEntry> shapes, out FixVector3 center)
    {
        // Store comes last because the weighing needs the positions as the caller gave them, and
        // the centre is known only afterwards.
        Distribute(RequireChildren(shapes), nameof(shapes), out var volume, out volumeDistribution, out center);
        Volume = volume;
        Store(shapes, center);
    }

    /// <summary>
    /// Centres the children on a point of the caller's choice, and takes the inertia about that point.
    /// </summary>
    public CompoundShape(IList<CompoundShapeEntry> shapes, FixVector3 center)
    {
        // The weighted centre is discarded in favour of the caller's point, but the total weight
        // is still needed to divide the inertia.
        var totalWeight = Weigh(RequireChildren(shapes), nameof(shapes), out var volume, out _);
        Volume = volume;
        volumeDistribution = DistributionAbout(center, shapes, totalWeight, nameof(shapes));
        Store(shapes, center);
    }

    /// <summary>Takes children that are already centred.</summary>
    public CompoundShape(IList<CompoundShapeEntry> shapes, EntityShapeVolumeDescription volumeDescription)
    {
        // Nothing is weighed here and the zero centre leaves positions as they are. An empty list
        // gets through, which is the case GetBoundingBox handles separately.
        UpdateEntityShapeVolume(volumeDescription);
        Store(shapes, default);
    }

    public ReadOnlyList<CompoundShapeEntry> Shapes => new(shapes);

    /// <summary>
    /// An empty list is refused here too, though by Weigh, because its total weight is zero.
    /// </summary>
    public static void ComputeVolumeDistribution(
        IList<CompoundShapeEntry> entries,
        out Fix64 volume,
        out Matrix3x3 volumeDistribution,
        out FixVector3 center
    ) => Distribute(entries, nameof(entries), out volume, out volumeDistribution, out center);

    /// <summary>A child's weighted inertia, turned into the compound's frame and taken about its centre.</summary>
    public static void TransformContribution(
        ref RigidTransform transform,
        ref FixVector3 center,
        ref Matrix3x3 baseContribution,
        Fix64 weight,
        out Matrix3x3 contribution
    ) => contribution = UnitContribution(transform, center, baseContribution) * weight;

    public override EntityCollidable GetCollidableInstance() => new CompoundCollidable(this);

    public override void GetBoundingBox(ref RigidTransform transform, out BoundingBox boundingBox)
    {
        // With children, the box starts empty and grows by each child. Without them it shrinks to
        // a point at the compound's position.
        boundingBox = shapes.Count > 0 ? PointCloud.EmptyBox : new(transform.Position, transform.Position);
        // The backing array can be longer than the list, so the span is cut to Count.
        foreach (ref var entry in shapes.Elements.AsSpan(0, shapes.Count))
            entry.Shape.IncludeIn(ref boundingBox, ref entry.LocalTransform, ref transform);
    }

    /// <summary>
    /// The inertia per unit of weight: the child's own, turned by its rotation, plus the parallel
    /// axis term |d|²·I − d·dᵀ for its offset d. An offset of (3, 0, 0) adds 0 about x and 9 about
    /// y and z.
    /// </summary>
    internal static Matrix3x3 UnitContribution(RigidTransform transform, FixVector3 center, Matrix3x3 distribution)
    {
        var rotation = Matrix3x3.CreateFromQuaternion(transform.rotation);
        Matrix3x3.MultiplyTransposed(ref rotation, ref distribution, out var result);
        result *= rotation;

        var offset = transform.Position - center;
        var inner = Matrix3x3.CreateScale(offset.LengthSquared());
        Matrix3x3.CreateOuterProduct(ref offset, ref offset, out var outer);
        Matrix3x3.Subtract(ref inner, ref outer, out var parallelAxis);
        Matrix3x3.Add(ref result, ref parallelAxis, out result);
        return result;
    }

    private static IList<CompoundShapeEntry> RequireChildren(IList<CompoundShapeEntry> entries) =>
        entries.Count > 0 ? entries : throw new ArgumentException("Compound shape must have at least 1 subshape.");

    private static void Distribute(
        IList<CompoundShapeEntry> entries,
        string parameter,
        out Fix64 volume,
        out Matrix3x3 volumeDistribution,
        out FixVector3 center
    )
    {
        var totalWeight = Weigh(entries, parameter, out volume, out center);
        volumeDistribution = DistributionAbout(center, entries, totalWeight, parameter);
    }

    /// <summary>
    /// Gives the total weight, the summed volume and the weighted centre. Weights 1 and 3 at x = 0
    /// and x = 4 put the centre at x = 12 / 4 = 3.
    /// </summary>
    private static WideFix Weigh(
        IList<CompoundShapeEntry> entries,
        string parameter,
        out Fix64 volume,
        out FixVector3 center
    )
    {
        PointSum positions = default;
        WideFix totalWeight = default;
        // The volume is summed twice: the narrow sum is the result, and the wide one shows whether
        // that result fits. The check throws before the narrow sum can be returned.
        WideFix wideVolume = default;
        volume = F64.C0;
        foreach (var entry in entries)
        {
            positions.Add(entry.LocalTransform.Position, entry.Weight);
            volume += entry.Shape.Volume;
            wideVolume += entry.Shape.Volume;
            totalWeight += entry.Weight;
        }
        RequireVolume(wideVolume, parameter);
        // Only the total has to be positive, since it is the divisor for the centre and the
        // inertia. A single child may weigh nothing.
        if (totalWeight <= F64.C0)
        {
            throw new NotFiniteNumberException(
                "Cannot compute distribution; the total weight of a compound shape must be positive."
            );
        }
        center = positions.Mean(totalWeight);
        return totalWeight;
    }

    private static Matrix3x3 DistributionAbout(
        FixVector3 center,
        IList<CompoundShapeEntry> entries,
        WideFix totalWeight,
        string parameter
    )
    {
        TensorSum sum = default;
        // Every child is checked before the first contribution is computed, because
        // UnitContribution squares the offsets in the narrow number type.
        foreach (var entry in entries)
            RequireCarried(entry, center, parameter);
        foreach (var entry in entries)
            sum.Add(UnitContribution(entry.LocalTransform, center, entry.Shape.volumeDistribution), entry.Weight);
        // Dividing by the total weight makes the inertia per unit of mass, so only the ratio
        // between the weights matters.
        return sum.Mean(totalWeight);
    }

    /// <summary>
    /// A child's inertia about the centre adds the square of its distance from the centre to its own inertia.
    /// </summary>
    private static void RequireCarried(CompoundShapeEntry entry, FixVector3 center, string parameter)
    {
        // All three diagonal entries are added to the squared distance, because turning the child
        // can shift its inertia from one axis to another.
        var own = entry.Shape.volumeDistribution;
        var offset = entry.LocalTransform.Position - center;
        SizeLimits.Require(
            SizeLimits.DistanceSquaredFits(entry.LocalTransform.Position, center)
                && (WideFix.Dot(offset, offset) + Fix64.Abs(own.M11) + Fix64.Abs(own.M22) + Fix64.Abs(own.M33)).Fits,
            parameter,
            static () =>
                $"A compound's child must lie within {SizeLimits.Length} of the compound's centre, less what its own "
                + "inertia needs, where the square of that distance would leave the range of the numbers."
        );
    }

    private static void RequireVolume(WideFix volume, string parameter) =>
        SizeLimits.Require(
            volume.Fits,
            parameter,
            static () => $"The volumes of a compound's children must add up to less than {SizeLimits.Range}."
        );

    /// <summary>Keeps the children, moved by the centre, and lets them refuse what the compound could not carry.</summary>
    private void Store(IList<CompoundShapeEntry> entries, FixVector3 center)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            // The entry is a struct, so this moves a copy and the caller's list keeps its
            // positions.
            var entry = entries[i];
            entry.LocalTransform.Position -= center;
            shapes.Add(entry);
            // Subscribes once per entry, so a shape used twice asks twice. The subscription also
            // makes the child refer to this compound for as long as the child lives.
            entry.Shape.Resizing += RequireChild;
        }
    }

    /// <summary>Refuses a change inside a child that the compound, made again from its children, would refuse.</summary>
    private void RequireChild(CollisionShape child, object changed)
    {
        // Only a change announced as a copy of the whole shape can be weighed; other values pass
        // without a check.
        if (changed is not EntityShape copy)
            return;
        WideFix volume = default;
        foreach (ref var entry in shapes.Elements.AsSpan(0, shapes.Count))
        {
            // The same shape may sit in several entries, and the copy stands in for it in each, so
            // its volume counts as often as it is used.
            var shape = entry.Shape == child ? copy : entry.Shape;
            volume += shape.Volume;
            // Stored positions are already relative to the centre, so the distance is taken from
            // the origin. The centre is not computed again for the new size.
            if (entry.Shape == child)
                RequireCarried(entry with { Shape = copy }, default, "value");
        }
        RequireVolume(volume, "value");
    }
}
