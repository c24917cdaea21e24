/*
 * Adds a fallback for a convex that has sunk below a terrain's surface, where the triangle tests
 * gave no candidate. ProcessCandidates casts a ray from the convex's centre along the terrain's up
 * direction, and a hit within the thickness becomes a deep contact at that centre.
 */
namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>
/// The contacts of a convex with a terrain. A convex within the terrain's thickness is pushed back up.
/// </summary>
public abstract class TerrainContactManifold : TriangleMeshConvexContactManifold
{
    private protected TerrainContactManifold(TriangleTesterPool testers)
        : base(new TerrainTriangles(), testers) { }

    private protected sealed override void ProcessCandidates(ref QuickList<ContactData> candidates)
    {
        var terrain = ((TerrainTriangles)source).Mesh;
        if (candidates.Count > 0 || terrain.Thickness <= F64.C0)
            return;
        // The direction is a unit vector, so hit.T is a distance and can be set against the
        // thickness.
        var ray = new FixRay(
            convex.worldTransform.Position,
            FixVector3.Normalize(terrain.worldTransform.LinearTransform.Up)
        );
        if (
            !terrain.Shape.RayCast(
                ref ray,
                terrain.Thickness,
                ref terrain.worldTransform,
                TriangleSidedness.DoubleSided,
                out var hit
            )
        )
            return;

        var normal = FixVector3.Normalize(SafeCross.Reduce(hit.Normal));
        // The dot product turns the distance along the ray into the distance to the surface's
        // plane, and the radius brings the convex's body clear as well as its centre. With T = 2,
        // a dot product of −0.8 and a radius of 0.5, the depth is 2.1.
        var depth = -hit.T * FixVector3.Dot(ray.Direction, normal) + convex.Shape.MinimumRadius;
        var contact = new ContactData(ray.Position, normal, depth, DeepContactId);
        if (!TryRenewDeepContact(contact, ray.Position))
            candidates.Add(ref contact);
    }
}

/// <summary>Any convex on a terrain.</summary>
public sealed class TerrainConvexContactManifold()
    : TerrainContactManifold(TriangleTesterPool.Shared<TriangleConvexPairTester>());

/// <summary>A sphere on a terrain.</summary>
public sealed class TerrainSphereContactManifold()
    : TerrainContactManifold(TriangleTesterPool.Shared<TriangleSpherePairTester>());
