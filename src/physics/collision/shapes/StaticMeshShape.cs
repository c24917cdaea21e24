namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The triangles of one <see cref="StaticMesh"/> and their place in the world.</summary>
public class StaticMeshShape(FixVector3[] vertices, int[] indices, AffineTransform worldTransform) : CollisionShape
{
    private TransformableMeshData triangleMeshData = new(vertices, indices, worldTransform);

    public StaticMeshShape(FixVector3[] vertices, int[] indices)
        : this(vertices, indices, AffineTransform.Identity) { }

    public TransformableMeshData TriangleMeshData
    {
        get => triangleMeshData;
        set => Change(ref triangleMeshData, value);
    }
}
