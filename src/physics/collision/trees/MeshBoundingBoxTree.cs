namespace Kelvane.Physics.Collision.Trees;

/// <summary>A box tree over the triangles of a mesh. Its elements are triangle indices: 0, 3, 6 and so on.</summary>
public sealed class MeshBoundingBoxTree : BoxTree<int>
{
    /// <summary>Added on every side of a triangle's box.</summary>
    public static Fix64 LeafMargin = F64.C0p001;

    private MeshBoundingBoxTreeData data;

    public MeshBoundingBoxTree(MeshBoundingBoxTreeData data)
    {
        this.data = data;
        Reconstruct();
    }

    /// <summary>Setting it rebuilds the tree.</summary>
    public MeshBoundingBoxTreeData Data
    {
        get => data;
        set
        {
            data = value;
            Reconstruct();
        }
    }

    public void Reconstruct() => Rebuild(data.indices.Length / 3, static triangle => 3 * triangle);

    private protected override BoundingBox GetLeafBox(int element)
    {
        data.GetBoundingBox(element, out var box);
        return Grown(box, LeafMargin);
    }
}
