namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A convex and an instanced mesh.</summary>
public abstract class InstancedMeshPairHandler(InstancedMeshContactManifold manifold) : MeshPairHandler(manifold);

/// <summary>Any convex and an instanced mesh.</summary>
public sealed class InstancedMeshConvexPairHandler()
    : InstancedMeshPairHandler(new InstancedMeshConvexContactManifold());

/// <summary>A sphere and an instanced mesh.</summary>
public sealed class InstancedMeshSpherePairHandler()
    : InstancedMeshPairHandler(new InstancedMeshSphereContactManifold());
