namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A shape that an entity can own: it has a volume and an inertia.</summary>
public abstract class EntityShape : CollisionShape
{
    internal Matrix3x3 volumeDistribution;

    /// <summary>Free for the game's use.</summary>
    public object? Tag { get; set; }

    public Fix64 Volume { get; protected internal set; } = F64.C1;

    /// <summary>The inertia tensor for a mass of 1, about the local origin.</summary>
    public Matrix3x3 VolumeDistribution => volumeDistribution;

    /// <summary>Makes a new collidable that carries this shape.</summary>
    public abstract EntityCollidable GetCollidableInstance();

    /// <summary>The world box of the shape at a pose.</summary>
    public abstract void GetBoundingBox(ref RigidTransform shapeTransform, out BoundingBox boundingBox);

    /// <summary>Grows a box to hold this shape as a member of a larger one.</summary>
    internal void IncludeIn(ref BoundingBox box, ref RigidTransform localTransform, ref RigidTransform parentTransform)
    {
        RigidTransform.Multiply(ref localTransform, ref parentTransform, out var worldTransform);
        GetBoundingBox(ref worldTransform, out var own);
        BoundingBox.CreateMerged(ref box, ref own, out box);
    }

    protected internal void UpdateEntityShapeVolume(EntityShapeVolumeDescription volume)
    {
        Volume = volume.Volume;
        volumeDistribution = volume.VolumeDistribution;
    }

    /// <summary>Given the local support point along each world axis, the coordinate of each on its own axis.</summary>
    protected internal static void TransformLocalExtremePoints(
        ref FixVector3 x,
        ref FixVector3 y,
        ref FixVector3 z,
        ref Matrix3x3 transform,
        out FixVector3 result
    )
    {
        GetWorldAxes(transform, out var right, out var up, out var backward);
        result = new FixVector3(FixVector3.Dot(x, right), FixVector3.Dot(y, up), FixVector3.Dot(z, backward));
    }

    /// <summary>The world axes as seen in the shape's frame: the columns of its orientation.</summary>
    private protected static void GetWorldAxes(in Matrix3x3 o, out FixVector3 x, out FixVector3 y, out FixVector3 z)
    {
        x = new FixVector3(o.M11, o.M21, o.M31);
        y = new FixVector3(o.M12, o.M22, o.M32);
        z = new FixVector3(o.M13, o.M23, o.M33);
    }

    /// <summary>
    /// The map from a shape's frame into another space, and the linear map from the world into that space.
    /// </summary>
    private protected static AffineTransform IntoSpace(
        ref RigidTransform shapeTransform,
        ref AffineTransform spaceTransform,
        out Matrix3x3 worldToSpace
    )
    {
        AffineTransform.Invert(ref spaceTransform, out var inverse);
        worldToSpace = inverse.LinearTransform;
        AffineTransform.Multiply(ref shapeTransform, ref inverse, out var combined);
        return combined;
    }

    /// <summary>A box given relative to a position, moved there and grown by a margin.</summary>
    private protected static BoundingBox Placed(FixVector3 position, FixVector3 min, FixVector3 max, Fix64 margin)
    {
        var growth = new FixVector3(margin, margin, margin);
        return new BoundingBox(position + min - growth, position + max + growth);
    }
}

/// <summary>The volume of a shape and its inertia tensor for a mass of 1.</summary>
public struct EntityShapeVolumeDescription
{
    public Matrix3x3 VolumeDistribution;
    public Fix64 Volume;
}
