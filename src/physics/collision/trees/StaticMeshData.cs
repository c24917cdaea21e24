/*
 * Reads mesh vertices straight from the arrays, so a tree built over this data works in the same
 * coordinates as the vertices themselves.
 */
namespace Kelvane.Physics.Collision.Trees;

/// <summary>Mesh data that hands out its vertices as stored.</summary>
public sealed class StaticMeshData : MeshBoundingBoxTreeData
{
    public StaticMeshData(FixVector3[] vertices, int[] indices) => (Vertices, Indices) = (vertices, indices);

    /// <summary>
    /// Index 3 reads entries 3, 4 and 5 of the index array, the second triangle.
    /// </summary>
    public override void GetTriangle(int triangleIndex, out FixVector3 v1, out FixVector3 v2, out FixVector3 v3)
    {
        v1 = vertices[indices[triangleIndex]];
        v2 = vertices[indices[triangleIndex + 1]];
        v3 = vertices[indices[triangleIndex + 2]];
    }

    public override void GetVertexPosition(int i, out FixVector3 vertex) => vertex = vertices[i];
}
