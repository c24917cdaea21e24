namespace Kelvane.Physics.Core.Collidables;

/// <summary>A triangle mesh fixed in the world, with a tree of its own in world space.</summary>
public class StaticMesh : StaticCollidable<StaticMesh>
{
    internal TriangleMesh mesh = null!;
    internal TriangleSidedness sidedness;
    internal bool improveBoundaryBehavior = true;

    /// <summary>A mesh whose vertices are given where they lie in the world.</summary>
    /// <param name="vertices">The corners of the triangles, in world units. The array is referenced, not copied.</param>
    /// <param name="indices">
    /// Three indices into <paramref name="vertices"/> for each triangle (a, b, c). The face that (b − a) × (c − a)
    /// points out of collides under <see cref="TriangleSidedness.Clockwise"/>: seen from that face, in the toolkit's
    /// left-handed axes (right +x, up +y, forward +z), its corners run clockwise. So for ground seen from above, with
    /// +x to the right and +z up the page, list them clockwise. A new mesh is
    /// <see cref="TriangleSidedness.DoubleSided"/>, so both faces collide until <see cref="Sidedness"/> is set.
    /// </param>
    public StaticMesh(FixVector3[] vertices, int[] indices)
        : this(vertices, indices, AffineTransform.Identity) { }

    /// <summary>A mesh whose vertices a transform takes into the world.</summary>
    /// <param name="vertices">
    /// The corners of the triangles, in the mesh's own space. The array is referenced, not copied.
    /// </param>
    /// <param name="indices">
    /// Three indices into <paramref name="vertices"/> for each triangle; the winding is that of the placed triangles,
    /// as in <see cref="StaticMesh(FixVector3[], int[])"/>, so a mirroring transform reverses it.
    /// </param>
    /// <param name="worldTransform">
    /// Scales, turns and moves the vertices into the world, where every edge must be shorter than 46,340.95 units.
    /// </param>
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
            var data = (TransformableMeshData)mesh.Data;
            var previous = data.WorldTransform;
            data.WorldTransform = value;
            Shape.RequirePlacement(previous);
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
