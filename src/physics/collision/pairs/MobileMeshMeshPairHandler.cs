/*
 * Finds the triangles of side B near the mobile mesh and gives each one a sub-pair of its own. The
 * triangle source hides which kind of mesh or terrain side B is, so the derived classes mostly
 * just choose a source. It must be bound before an update and stays bound until the base clean-up
 * has ended.
 */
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

    /// <summary>
    /// An index that already has a sub-pair keeps it, and only a new one reaches
    /// GetOpposingCollidable. The list is scratch space, emptied before the method returns.
    /// </summary>
    protected sealed override void UpdateContainedPairs(Fix64 dt)
    {
        source.FindTriangles(MobileMesh, dt, overlappedTriangles);
        foreach (int index in overlappedTriangles)
            TryToAdd(index);
        overlappedTriangles.Clear();
    }

    /// <summary>
    /// Runs once for a new sub-pair, not every step, so the world pose loaded here suits only
    /// triangles that stay put. Recenter moves the vertices about their own centre, and the
    /// returned transform puts the box back in place.
    /// </summary>
    protected override TriangleCollidable GetOpposingCollidable(int index)
    {
        var triangle = TakeTriangle();
        source.LoadWorld(index, triangle.Shape);
        var transform = triangle.Shape.Recenter();
        triangle.UpdateBoundingBoxForTransform(ref transform);
        return triangle;
    }

    /// <summary>
    /// Pooled triangles keep the settings of their last use, so both are written every time. The
    /// margin comes from side A's mesh, not from the side that owns the triangle.
    /// </summary>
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
