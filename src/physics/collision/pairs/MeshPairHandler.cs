/*
 * Limits how much of a step a continuously moving convex may travel before it meets a triangle,
 * and binds the two entries for the contact update. The manifold given to the constructor serves
 * both jobs: its source binds the sides and loads triangles, and its overlapped triangles are the
 * only ones swept. The time of impact therefore relies on a collision update having filled that
 * list.
 */
namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A convex, as side A, and a mesh or terrain.</summary>
public abstract class MeshPairHandler : StandardPairHandler
{
    private protected MeshPairHandler(TriangleMeshConvexContactManifold manifold)
        : base(manifold, sharedNormal: false) => MeshManifold = manifold;

    public TriangleMeshConvexContactManifold MeshManifold { get; }

    /// <summary>Sweeps the convex's core sphere at the triangles that were near it in the last update.</summary>
    public sealed override void UpdateTimeOfImpact(Collidable requester, Fix64 dt)
    {
        var convex = MeshManifold.ConvexCollidable;
        if (!convex.IsActive || convex.Entity is not { PositionUpdateMode: PositionUpdateMode.Continuous } entity)
            return;
        // The direction is the motion of the whole step, so times are fractions of it: 0.25 is a
        // quarter of the way, and the starting value of 1 leaves the step uncut.
        var ray = new FixRay(convex.worldTransform.Position, entity.linearVelocity * dt);
        timeOfImpact = F64.C1;
        if (!NeedsSweep(convex, ray.Direction, out var radius))
            return;

        var sidedness = MeshManifold.source.Sidedness;
        var triangle = PhysicsThreadResources.GetTriangle();
        foreach (int index in MeshManifold.overlappedTriangles)
        {
            MeshManifold.source.LoadWorld(index, triangle);

            // The cast takes a shape's origin to lie inside it.
            var transform = triangle.Recenter();
            // The best time so far is the cast's limit, so later triangles can only shorten it.
            // Hits at or below BigEpsilon are skipped, or a convex already touching at the start
            // would be held there.
            if (
                GJKToolbox.CCDSphereCast(ray, radius, triangle, ref transform, timeOfImpact, out var hit)
                && hit.T > Toolbox.BigEpsilon
                && (
                    sidedness == TriangleSidedness.DoubleSided
                    || sidedness.LeavesFront(FixVector3.Dot(triangle.GetCross(), hit.Normal))
                )
            )
            {
                timeOfImpact = hit.T;
            }
        }
        PhysicsThreadResources.GiveBack(triangle);
    }

    protected sealed override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind(MeshManifold.source.Bind<ConvexCollidable>(entryA, entryB));
}
