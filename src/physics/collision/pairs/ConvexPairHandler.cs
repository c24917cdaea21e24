namespace Kelvane.Physics.Collision.Pairs;

/// <summary>
/// A pair of convex collidables. Its time of impact comes from sweeping each one's core sphere at the other.
/// </summary>
public abstract class ConvexPairHandler(ContactManifold manifold, bool sharedNormal)
    : StandardPairHandler(manifold, sharedNormal)
{
    public sealed override void UpdateTimeOfImpact(Collidable requester, Fix64 dt)
    {
        if (!CollidableA.IsActive && !CollidableB.IsActive)
            return;
        var modeA = EntityA?.PositionUpdateMode ?? PositionUpdateMode.Discrete;
        var modeB = EntityB?.PositionUpdateMode ?? PositionUpdateMode.Discrete;
        bool continuousA = modeA == PositionUpdateMode.Continuous;
        bool continuousB = modeB == PositionUpdateMode.Continuous;

        // When both sides ask, only A is served: they may ask from two threads at once.
        if (continuousA == continuousB && !(continuousA && requester == CollidableA))
            return;

        // A discrete body has made its move already.
        var velocityA = modeA == PositionUpdateMode.Discrete ? default : EntityA!.linearVelocity;
        var velocityB = modeB == PositionUpdateMode.Discrete ? default : EntityB!.linearVelocity;
        timeOfImpact = F64.C1;
        Sweep((ConvexCollidable)CollidableA, (ConvexCollidable)CollidableB, (velocityB - velocityA) * dt);

        // A core that starts in contact would never move again; the contacts deal with it. Neither would one
        // that is so close that its share of the step rounds to nothing.
        if (timeOfImpact * dt == F64.C0)
            timeOfImpact = F64.C1;
    }

    private protected virtual void Sweep(ConvexCollidable a, ConvexCollidable b, FixVector3 motionOfB)
    {
        if (CastCore(a, -motionOfB, b, motionOfB, out var hit))
            timeOfImpact = hit.T;
        if (CastCore(b, motionOfB, a, motionOfB, out hit))
            timeOfImpact = hit.T;
    }

    private protected bool CastCore(
        ConvexCollidable moving,
        FixVector3 direction,
        ConvexCollidable target,
        in FixVector3 motion,
        out RayHit hit
    )
    {
        hit = default;
        return NeedsSweep(moving, motion, out var radius)
            && GJKToolbox.CCDSphereCast(
                new(moving.worldTransform.Position, direction),
                radius,
                target.Shape,
                ref target.worldTransform,
                timeOfImpact,
                out hit
            );
    }
}

/// <summary>Two spheres.</summary>
public sealed class SpherePairHandler() : ConvexPairHandler(new SphereContactManifold(), sharedNormal: false)
{
    protected override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<ConvexCollidable<SphereShape>, ConvexCollidable<SphereShape>>(entryA, entryB);
}

/// <summary>A box, as side A, and a sphere.</summary>
public sealed class BoxSpherePairHandler() : ConvexPairHandler(new BoxSphereContactManifold(), sharedNormal: false)
{
    protected override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<ConvexCollidable<BoxShape>, ConvexCollidable<SphereShape>>(entryA, entryB);
}
