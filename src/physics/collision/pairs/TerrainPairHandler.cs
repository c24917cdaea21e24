namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A convex and a terrain.</summary>
public abstract class TerrainPairHandler(TerrainContactManifold manifold) : MeshPairHandler(manifold)
{
    public TerrainContactManifold TerrainManifold => (TerrainContactManifold)MeshManifold;
}

/// <summary>Any convex and a terrain.</summary>
public sealed class TerrainConvexPairHandler() : TerrainPairHandler(new TerrainConvexContactManifold());

/// <summary>A sphere and a terrain.</summary>
public sealed class TerrainSpherePairHandler() : TerrainPairHandler(new TerrainSphereContactManifold());
