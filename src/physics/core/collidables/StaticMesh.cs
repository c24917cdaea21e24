namespace Kelvane.Physics.Core.Collidables;

/// <summary>A triangle mesh fixed in the world, with a tree of its own in world space.</summary>
public class StaticMesh : StaticCollidable<StaticMesh>
{
    internal TriangleMesh mesh = null!;
    internal TriangleSidedness sidedness;
    internal bool improveBoundaryBehavior = true;

    public StaticMesh(FixVector3[] vertices, int[] indices)
        : this(vertices, indices, AffineTransform.Identity) { }

    public StaticMesh(FixVector3[] vertices, int[] indices, AffineTransform worldTransform) =>
        base.Shape = new StaticMeshShape(vertices, indices, worldTransform);

    public new StaticMeshShape Shape => (StaticMeshShape)shape;

    public TriangleMesh Mesh => mesh;

    /// <summary>Setting it refits the whole tree.</summary>
    public AffineTransform WorldTransform
    {
        get => ((TransformableMeshData)mesh.Data).WorldTransform;
        set
        {
            Shape.RequirePlacement(value, nameof(value));
            ((TransformableMeshData)mesh.Data).WorldTransform = value;
            mesh.Tree.Refit();
            UpdateBoundingBox();
        }
    }

    /// <summary>Which face of each triangle collides.</summary>
    public TriangleSidedness Sidedness
    {
        get => sidedness;
        set => sidedness = value;
    }

    /// <summary>
    /// Whether contacts on inner edges are corrected, so that bodies slide across them without bumps.
    /// </summary>
    public bool ImproveBoundaryBehavior
    {
        get => improveBoundaryBehavior;
        set => improveBoundaryBehavior = value;
    }

    public override void UpdateBoundingBox() => boundingBox = mesh.Tree.BoundingBox;

    public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
        RayCast(ray, maximumLength, sidedness, out rayHit);

    public bool RayCast(FixRay ray, Fix64 maximumLength, TriangleSidedness sidedness, out RayHit rayHit) =>
        mesh.RayCast(ray, maximumLength, sidedness, out rayHit);

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    ) => MeshSweep.Cast(mesh, castShape, ref startingTransform, ref sweep, out hit);

    protected override void OnShapeChanged(CollisionShape collisionShape)
    {
        if (!IgnoreShapeChanges)
            mesh = new TriangleMesh(Shape.TriangleMeshData);
        base.OnShapeChanged(collisionShape);
    }
}
