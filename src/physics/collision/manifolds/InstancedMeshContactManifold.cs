namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>The contacts of a convex with an instanced mesh.</summary>
public abstract class InstancedMeshContactManifold : TriangleMeshConvexContactManifold
{
    private protected InstancedMeshContactManifold(TriangleTesterPool testers)
        : base(new InstancedMeshTriangles(), testers) { }
}

/// <summary>Any convex on an instanced mesh.</summary>
public sealed class InstancedMeshConvexContactManifold()
    : InstancedMeshContactManifold(TriangleTesterPool.Shared<TriangleConvexPairTester>());

/// <summary>A sphere on an instanced mesh.</summary>
public sealed class InstancedMeshSphereContactManifold()
    : InstancedMeshContactManifold(TriangleTesterPool.Shared<TriangleSpherePairTester>());
