namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contacts of a convex with a static mesh.</summary>
public abstract class StaticMeshContactManifold : TriangleMeshConvexContactManifold
{
    private protected StaticMeshContactManifold(TriangleTesterPool testers)
        : base(new StaticMeshTriangles(), testers) { }
}

/// <summary>Any convex on a static mesh.</summary>
public sealed class StaticMeshConvexContactManifold()
    : StaticMeshContactManifold(TriangleTesterPool.Shared<TriangleConvexPairTester>());

/// <summary>A sphere on a static mesh.</summary>
public sealed class StaticMeshSphereContactManifold()
    : StaticMeshContactManifold(TriangleTesterPool.Shared<TriangleSpherePairTester>());
