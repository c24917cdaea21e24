namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A triangle mesh and its tree, shared by any number of <see cref="InstancedMesh"/> placements.</summary>
public class InstancedMeshShape(FixVector3[] vertices, int[] indices) : CollisionShape
{
    private TriangleMesh triangleMesh = new(new StaticMeshData(vertices, indices));

    public TriangleMesh TriangleMesh
    {
        get => triangleMesh;
        set
        {
            RequireHolders(value);
            Change(ref triangleMesh, value);
        }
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

    /// <summary>Refuses a placement of a mesh that stretches one of its edges too far.</summary>
    internal static void RequirePlacement(
        TriangleMesh mesh,
        in AffineTransform placement,
        string meshParameter,
        string placementParameter
    )
    {
        var data = mesh.Data;

        // Mesh data that moves its own vertices must not wrap them either.
        if (data is TransformableMeshData own)
            SizeLimits.RequireEdges(own.vertices, own.indices, own.worldTransform, meshParameter, meshParameter);
        for (int i = 0; i + 2 < data.indices.Length; i += 3)
        {
            data.GetTriangle(i, out var a, out var b, out var c);
            SizeLimits.RequireEdges(a, b, c, placement, meshParameter, placementParameter);
        }
    }
}
