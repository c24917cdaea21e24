namespace Kelvane.Physics.Core.Collidables;

/// <summary>One placement of a shared triangle mesh. The normals of its ray hits are not of unit length.</summary>
public class InstancedMesh : StaticCollidable<InstancedMesh>
{
    internal AffineTransform worldTransform;
    internal TriangleSidedness sidedness;
    internal bool improveBoundaryBehavior = true;

    /// <summary>Places a shared mesh as it is, with the identity transform.</summary>
    /// <param name="meshShape">
    /// The shared triangles, in the shape's own space; any number of instances may use one shape. Their winding and
    /// sidedness are those of <see cref="StaticMesh(FixVector3[], int[])"/>, and a new instance is
    /// <see cref="TriangleSidedness.DoubleSided"/>.
    /// </param>
    public InstancedMesh(InstancedMeshShape meshShape)
        : this(meshShape, AffineTransform.Identity) { }

    /// <summary>Places a shared mesh in the world.</summary>
    /// <param name="meshShape">
    /// The shared triangles, in the shape's own space; any number of instances may use one shape. Their winding and
    /// sidedness are those of <see cref="StaticMesh(FixVector3[], int[])"/> once placed (a mirroring transform
    /// reverses the winding), and a new instance is <see cref="TriangleSidedness.DoubleSided"/>.
    /// </param>
    /// <param name="worldTransform">
    /// Scales, turns and moves this instance into the world, where every edge must be shorter than 46,340.95 units.
    /// </param>
    public InstancedMesh(InstancedMeshShape meshShape, AffineTransform worldTransform)
    {
        SizeLimits.RequireEdges(meshShape.TriangleMesh.Data, worldTransform, nameof(worldTransform));
        this.worldTransform = worldTransform;
        base.Shape = meshShape;
    }

    public new InstancedMeshShape Shape => (InstancedMeshShape)shape;

    public AffineTransform WorldTransform
    {
        get => worldTransform;
        set
        {
            SizeLimits.RequireEdges(Shape.TriangleMesh.Data, value, nameof(value));
            worldTransform = value;
            UpdateBoundingBox();
        }
    }

    /// <summary>
    /// Whether contacts on inner edges are corrected, so that bodies slide across them without bumps.
    /// </summary>
    public bool ImproveBoundaryBehavior
    {
        get => improveBoundaryBehavior;
        set => improveBoundaryBehavior = value;
    }

    /// <summary>Which face of each triangle collides.</summary>
    public TriangleSidedness Sidedness
    {
        get => sidedness;
        set => sidedness = value;
    }

    public override void UpdateBoundingBox() => Shape.ComputeBoundingBox(ref worldTransform, out boundingBox);

    public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
        RayCast(ray, maximumLength, sidedness, out rayHit);

    public bool RayCast(FixRay ray, Fix64 maximumLength, TriangleSidedness sidedness, out RayHit rayHit)
    {
        var mapped = new MappedRay(ray, ref worldTransform);
        if (!Shape.TriangleMesh.RayCast(mapped.Local, maximumLength, sidedness, out rayHit))
            return false;
        rayHit = mapped.ToWorld(rayHit);
        return true;
    }

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    ) => MeshSweep.Cast(Shape.TriangleMesh, worldTransform, castShape, ref startingTransform, ref sweep, out hit);
}
