namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A mobile mesh and another mesh or a terrain.</summary>
public abstract class MobileMeshMeshPairHandler : MeshGroupPairHandler
{
    private readonly TriangleSource source;
    private readonly RawList<int> overlappedTriangles = new();

    private protected MobileMeshMeshPairHandler(TriangleSource source) => this.source = source;

    private MobileMeshCollidable MobileMesh => (MobileMeshCollidable)CollidableA;

    public sealed override void CleanUp()
    {
        base.CleanUp();
        source.Unbind();
    }

    protected sealed override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind(source.Bind<MobileMeshCollidable>(entryA, entryB));

    protected sealed override void UpdateContainedPairs(Fix64 dt)
    {
        source.FindTriangles(MobileMesh, dt, overlappedTriangles);
        foreach (int index in overlappedTriangles)
            TryToAdd(index);
        overlappedTriangles.Clear();
    }

    protected override TriangleCollidable GetOpposingCollidable(int index)
    {
        var triangle = TakeTriangle();
        source.LoadWorld(index, triangle.Shape);
        var transform = triangle.Shape.Recenter();
        triangle.UpdateBoundingBoxForTransform(ref transform);
        return triangle;
    }

    private protected TriangleCollidable TakeTriangle()
    {
        var triangle = PhysicsResources.GetTriangleCollidable();
        triangle.Shape.sidedness = source.Sidedness;
        triangle.Shape.collisionMargin = MobileMesh.Shape.MeshCollisionMargin;
        return triangle;
    }
}

/// <summary>A mobile mesh and a static mesh.</summary>
public sealed class MobileMeshStaticMeshPairHandler() : MobileMeshMeshPairHandler(new StaticMeshTriangles());

/// <summary>A mobile mesh and an instanced mesh.</summary>
public sealed class MobileMeshInstancedMeshPairHandler() : MobileMeshMeshPairHandler(new InstancedMeshTriangles());

/// <summary>A mobile mesh and a terrain.</summary>
public sealed class MobileMeshTerrainPairHandler() : MobileMeshMeshPairHandler(new TerrainTriangles());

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
