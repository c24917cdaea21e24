namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The triangles of one <see cref="StaticMesh"/> and their place in the world.</summary>
public class StaticMeshShape(FixVector3[] vertices, int[] indices, AffineTransform worldTransform) : CollisionShape
{
    private TransformableMeshData triangleMeshData = RequireEdges(new(vertices, indices, worldTransform));

    public StaticMeshShape(FixVector3[] vertices, int[] indices)
        : this(vertices, indices, AffineTransform.Identity) { }

    public TransformableMeshData TriangleMeshData
    {
        get => triangleMeshData;
        set => Change(ref triangleMeshData, RequireEdges(value));
    }

    /// <summary>Refuses the mesh's current placement when one of its edges is too long; it is then put back.</summary>
    internal void RequirePlacement(AffineTransform previous)
    {
        try
        {
            RequireEdges(triangleMeshData);
        }
        catch (ArgumentOutOfRangeException)
        {
            triangleMeshData.WorldTransform = previous;
            throw;
        }
    }

    private static TransformableMeshData RequireEdges(TransformableMeshData data)
    {
        SizeLimits.RequireEdges(data, AffineTransform.Identity, nameof(TriangleMeshData));
        return data;
    }
}
