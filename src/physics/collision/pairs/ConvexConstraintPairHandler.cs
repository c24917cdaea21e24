namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A convex pair that can touch over an area, solved with one sliding and one twist friction.</summary>
public abstract class ConvexConstraintPairHandler(ContactManifold manifold)
    : ConvexPairHandler(manifold, sharedNormal: true);

/// <summary>Two boxes.</summary>
public sealed class BoxPairHandler() : ConvexConstraintPairHandler(new BoxContactManifold())
{
    protected override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<ConvexCollidable<BoxShape>, ConvexCollidable<BoxShape>>(entryA, entryB);
}

/// <summary>Any two convex collidables.</summary>
public sealed class GeneralConvexPairHandler() : ConvexConstraintPairHandler(new GeneralConvexContactManifold())
{
    protected override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<ConvexCollidable, ConvexCollidable>(entryA, entryB);
}

/// <summary>A convex, as side A, and a triangle body.</summary>
public sealed class TriangleConvexPairHandler() : ConvexConstraintPairHandler(new TriangleConvexContactManifold())
{
    protected override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<ConvexCollidable, ConvexCollidable<TriangleShape>>(entryA, entryB);

    // A triangle has no core to sweep.
    private protected override void Sweep(ConvexCollidable a, ConvexCollidable b, FixVector3 motionOfB)
    {
        if (
            CastCore(a, -motionOfB, b, motionOfB, out var hit)
            && IsHitOnSolidSide((TriangleShape)b.Shape, b.worldTransform.rotation, hit)
        )
            timeOfImpact = hit.T;
    }

    private static bool IsHitOnSolidSide(TriangleShape triangle, FixQuaternion orientation, in RayHit hit) =>
        triangle.sidedness == TriangleSidedness.DoubleSided
        || triangle.sidedness.LeavesFront(
            FixVector3.Dot(FixQuaternion.Transform(triangle.GetCross(), orientation), hit.Normal)
        );
}
