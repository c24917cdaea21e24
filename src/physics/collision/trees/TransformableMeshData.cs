/*
 * Applies the current transform each time a vertex is read, leaving the stored array untouched.
 * Nothing is cached, so a new transform shows in the next triangle or ray test, while the boxes
 * already in a tree still describe the old pose.
 */
namespace Kelvane.Physics.Collision.Trees;

/// <summary>Mesh data that hands out its vertices moved by a transform.</summary>
public sealed class TransformableMeshData : MeshBoundingBoxTreeData
{
    internal AffineTransform worldTransform;

    /// <summary>
    /// With the identity transform the vertices come out where they are stored.
    /// </summary>
    public TransformableMeshData(FixVector3[] vertices, int[] indices)
        : this(vertices, indices, AffineTransform.Identity) { }

    public TransformableMeshData(FixVector3[] vertices, int[] indices, AffineTransform worldTransform) =>
        (Vertices, Indices, WorldTransform) = (vertices, indices, worldTransform);

    /// <summary>A tree over this data must be refitted after a change.</summary>
    public AffineTransform WorldTransform
    {
        get => worldTransform;
        set => worldTransform = value;
    }

    public override void GetTriangle(int triangleIndex, out FixVector3 v1, out FixVector3 v2, out FixVector3 v3)
    {
        GetVertexPosition(indices[triangleIndex], out v1);
        GetVertexPosition(indices[triangleIndex + 1], out v2);
        GetVertexPosition(indices[triangleIndex + 2], out v3);
    }

    /// <summary>
    /// The stored vertex is passed by reference but only read; the moved position goes to the out
    /// parameter.
    /// </summary>
    public override void GetVertexPosition(int i, out FixVector3 vertex) =>
        AffineTransform.Transform(ref vertices[i], ref worldTransform, out vertex);
}
