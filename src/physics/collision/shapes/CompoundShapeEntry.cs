/*
 * Pairs a child shape with its pose in the compound and its weight. The shorter constructors fill
 * in what is missing and end in the primary one, so a default weight is always the shape's volume.
 */
namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A child of a compound. Without a weight it weighs its shape's volume.</summary>
public struct CompoundShapeEntry(EntityShape shape, RigidTransform localTransform, Fix64 weight)
{
    public RigidTransform LocalTransform = localTransform;
    /// <summary>
    /// A reference, so several entries, and several compounds, can share one shape.
    /// </summary>
    public EntityShape Shape = shape;

    /// <summary>The child's share of the mass, relative to the other children.</summary>
    public Fix64 Weight = weight;

    public CompoundShapeEntry(EntityShape shape, FixVector3 position, Fix64 weight)
        : this(shape, new RigidTransform(position), weight) { }

    public CompoundShapeEntry(EntityShape shape, FixQuaternion orientation, Fix64 weight)
        : this(shape, new RigidTransform(orientation), weight) { }

    /// <summary>
    /// The identity pose puts the child at the compound's origin, before any centring.
    /// </summary>
    public CompoundShapeEntry(EntityShape shape, Fix64 weight)
        : this(shape, RigidTransform.Identity, weight) { }

    /// <summary>
    /// The volume is read once, here. If the shape is resized later, the weight keeps its old
    /// value.
    /// </summary>
    public CompoundShapeEntry(EntityShape shape, RigidTransform localTransform)
        : this(shape, localTransform, shape.Volume) { }

    public CompoundShapeEntry(EntityShape shape, FixVector3 position)
        : this(shape, position, shape.Volume) { }

    public CompoundShapeEntry(EntityShape shape, FixQuaternion orientation)
        : this(shape, orientation, shape.Volume) { }

    public CompoundShapeEntry(EntityShape shape)
        : this(shape, shape.Volume) { }
}
