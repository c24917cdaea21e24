namespace Kelvane.Physics.Core.Bodies;

/// <summary>A body made of triangles. Without a mass it is kinematic.</summary>
public class MobileMesh : Entity<MobileMeshCollidable>
{
    /// <summary>The body is placed at its shape's centre, so that the shape lies where it was given.</summary>
    public MobileMesh(
        FixVector3[] vertices,
        int[] indices,
        AffineTransform localTransform,
        MobileMeshSolidity solidity,
        Fix64 mass
    )
        : base(new(new MobileMeshShape(vertices, indices, localTransform, solidity, out var center)), mass) =>
        Position = center;

    public MobileMesh(FixVector3[] vertices, int[] indices, AffineTransform localTransform, MobileMeshSolidity solidity)
        : this(vertices, indices, localTransform, solidity, F64.C0) { }
}
