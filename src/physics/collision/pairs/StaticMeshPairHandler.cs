namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A convex and a static mesh.</summary>
public abstract class StaticMeshPairHandler(StaticMeshContactManifold manifold) : MeshPairHandler(manifold);

/// <summary>Any convex and a static mesh.</summary>
public sealed class StaticMeshConvexPairHandler() : StaticMeshPairHandler(new StaticMeshConvexContactManifold());

/// <summary>A sphere and a static mesh.</summary>
public sealed class StaticMeshSpherePairHandler() : StaticMeshPairHandler(new StaticMeshSphereContactManifold());
