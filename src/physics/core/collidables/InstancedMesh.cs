namespace Kelvane.Physics.Core.Collidables;

/// <summary>One placement of a shared triangle mesh. The normals of its ray hits are not of unit length.</summary>
public class InstancedMesh : StaticCollidable<InstancedMesh>
{
    internal AffineTransform worldTransform;
    internal TriangleSidedness sidedness;
    internal bool improveBoundaryBehavior = true;

    public InstancedMesh(InstancedMeshShape meshShape)
        : this(meshShape, AffineTransform.Identity) { }

    public InstancedMesh(InstancedMeshShape meshShape, AffineTransform worldTransform)
    {
        InstancedMeshShape.RequirePlacement(
            meshShape.TriangleMesh,
            worldTransform,
            nameof(meshShape),
            nameof(worldTransform)
        );
        this.worldTransform = worldTransform;
        base.Shape = meshShape;
        meshShape.Resizing += RequireMesh;
    }

    public new InstancedMeshShape Shape => (InstancedMeshShape)shape;

    public AffineTransform WorldTransform
    {
        get => worldTransform;
        set
        {
            InstancedMeshShape.RequirePlacement(Shape.TriangleMesh, value, nameof(value), nameof(value));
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

    /// <summary>Refuses a new mesh for the shape that this placement would stretch too far.</summary>
    private void RequireMesh(CollisionShape _, object value)
    {
        if (value is TriangleMesh mesh)
            InstancedMeshShape.RequirePlacement(mesh, worldTransform, nameof(value), nameof(value));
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
