namespace Kelvane.Physics.Collision.Trees;

/// <summary>The vertices and indices of a mesh. The arrays are referenced, not copied.</summary>
/// <remarks>A triangle index is the position in <see cref="Indices"/> of the triangle's first vertex.</remarks>
public abstract class MeshBoundingBoxTreeData
{
    internal int[] indices = [];
    internal FixVector3[] vertices = [];

    /// <summary>Three vertex numbers for each triangle.</summary>
    public int[] Indices
    {
        get => indices;
        set => indices = value;
    }

    public FixVector3[] Vertices
    {
        get => vertices;
        set => vertices = value;
    }

    public abstract void GetTriangle(int triangleIndex, out FixVector3 v1, out FixVector3 v2, out FixVector3 v3);

    /// <summary>The position of vertex number <paramref name="i"/>.</summary>
    public abstract void GetVertexPosition(int i, out FixVector3 vertex);

    public void GetBoundingBox(int triangleIndex, out BoundingBox boundingBox)
    {
        GetTriangle(triangleIndex, out var a, out var b, out var c);
        Toolbox.GetTriangleBoundingBox(ref a, ref b, ref c, out boundingBox);
    }

    internal bool RayTest(
        int triangleIndex,
        ref FixRay ray,
        Fix64 maximumLength,
        TriangleSidedness side,
        out RayHit hit
    )
    {
        GetTriangle(triangleIndex, out var a, out var b, out var c);
        return Toolbox.FindRayTriangleIntersection(ref ray, maximumLength, side, ref a, ref b, ref c, out hit);
    }
}
