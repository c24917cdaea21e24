namespace Kelvane.Physics.Collision.Pairs;

/// <summary>Two mobile meshes. The second one's triangles move with its entity and are posed anew each step.</summary>
public sealed class MobileMeshMobileMeshPairHandler() : MobileMeshMeshPairHandler(new MobileMeshTriangles())
{
    protected override TriangleCollidable GetOpposingCollidable(int index)
    {
        var triangle = TakeTriangle();
        triangle.Entity = EntityB!;
        return triangle;
    }

    protected override void ConfigureCollidable(TriangleEntry entry, Fix64 dt)
    {
        var mesh = (MobileMeshCollidable)CollidableB;
        var shape = entry.Collidable.Shape;
        mesh.Shape.TriangleMesh.Data.GetTriangle(entry.Index, out var a, out var b, out var c);
        Matrix3x3.CreateFromQuaternion(ref mesh.worldTransform.rotation, out var orientation);
        shape.vA = Matrix3x3.Transform(a, orientation);
        shape.vB = Matrix3x3.Transform(b, orientation);
        shape.vC = Matrix3x3.Transform(c, orientation);

        var transform = shape.Recenter();
        transform.Position += mesh.worldTransform.Position;

        // The box is stretched by the entity's velocity; a static group's member has no entity.
        entry.Collidable.UpdateBoundingBoxForTransform(ref transform, entry.Collidable.Entity == null ? F64.C0 : dt);
    }

    protected override void CleanUpCollidable(TriangleCollidable collidable)
    {
        collidable.Entity = null!;
        base.CleanUpCollidable(collidable);
    }
}
