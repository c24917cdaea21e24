namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The triangles of one <see cref="StaticMesh"/> and their place in the world.</summary>
public class StaticMeshShape : CollisionShape
{
    private TransformableMeshData triangleMeshData;

    public StaticMeshShape(FixVector3[] vertices, int[] indices, AffineTransform worldTransform)
    {
        SizeLimits.RequireEdges(vertices, indices, worldTransform, nameof(vertices), nameof(worldTransform));
        triangleMeshData = new(vertices, indices, worldTransform);
    }

    public StaticMeshShape(FixVector3[] vertices, int[] indices)
        : this(vertices, indices, AffineTransform.Identity) { }

    public TransformableMeshData TriangleMeshData
    {
        get => triangleMeshData;
        set
        {
            SizeLimits.RequireEdges(value.vertices, value.indices, value.worldTransform, nameof(value), nameof(value));
            Change(ref triangleMeshData, value);
        }
    }

    /// <summary>Refuses a placement of the mesh that stretches one of its edges too far.</summary>
    internal void RequirePlacement(in AffineTransform placement, string parameter) =>
        SizeLimits.RequireEdges(triangleMeshData.vertices, triangleMeshData.indices, placement, parameter, parameter);
}
