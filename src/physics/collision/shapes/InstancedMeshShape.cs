namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A triangle mesh and its tree, shared by any number of <see cref="InstancedMesh"/> placements.</summary>
public class InstancedMeshShape(FixVector3[] vertices, int[] indices) : CollisionShape
{
    private TriangleMesh triangleMesh = new(new StaticMeshData(vertices, indices));

    public TriangleMesh TriangleMesh
    {
        get => triangleMesh;
        set => Change(ref triangleMesh, value);
    }

    /// <summary>The world box of an instance.</summary>
    public void ComputeBoundingBox(ref AffineTransform transform, out BoundingBox boundingBox)
    {
        var data = triangleMesh.Data;
        boundingBox = PointCloud.EmptyBox;
        for (int i = 0; i < data.vertices.Length; i++)
        {
            data.GetVertexPosition(i, out var vertex);
            PointCloud.Include(ref boundingBox, AffineTransform.Transform(vertex, transform));
        }
    }
}
