namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A convex and a mobile mesh.</summary>
public abstract class MobileMeshPairHandler(MobileMeshContactManifold manifold) : MeshPairHandler(manifold)
{
    public new MobileMeshContactManifold MeshManifold => (MobileMeshContactManifold)base.MeshManifold;
}

/// <summary>Any convex and a mobile mesh.</summary>
public sealed class MobileMeshConvexPairHandler() : MobileMeshPairHandler(new MobileMeshConvexContactManifold());

/// <summary>A sphere and a mobile mesh.</summary>
public sealed class MobileMeshSpherePairHandler() : MobileMeshPairHandler(new MobileMeshSphereContactManifold());

/// <summary>A triangle and a mobile mesh.</summary>
public sealed class MobileMeshTrianglePairHandler() : MobileMeshPairHandler(new MobileMeshTriangleContactManifold());
