/*
 * Runs a small state machine for one pair, each update starting from the state the last one left.
 * A separated pair must first pass a GJK intersection test, which a pair already in contact skips.
 * The shallow step hands over to the deep step within the same update when the core distance
 * vanishes, while the deep step hands back only for the next update. Initialize must come before
 * contact generation, and CleanUp before reuse for another pair, since Initialize resets neither
 * the state nor the directions.
 */
namespace Kelvane.Physics.Collision.Testers;

/// <summary>Finds one contact of any two convex collidables in each update.</summary>
/// <remarks>It uses closest points while only the margins overlap, and portal refinement once the cores do.</remarks>
public class GeneralConvexPairTester
{
    /// <summary>Whether the closest-point search starts from its last simplex. It changes results.</summary>
    public static bool UseSimplexCaching;

    private CollisionState state;
    private CollisionState previousState;
    private FixVector3 localSeparatingAxis;
    private CachedSimplex cachedSimplex;

    /// <summary>The first guess at the penetration axis.</summary>
    private FixVector3 localDirection;

    private enum CollisionState
    {
        Separated,
        ShallowContact,
        DeepContact,
    }

    public ConvexCollidable CollidableA { get; private set; } = null!;

    public ConvexCollidable CollidableB { get; private set; } = null!;

    public void Initialize(Collidable a, Collidable b)
    {
        CollidableA = (ConvexCollidable)a;
        CollidableB = (ConvexCollidable)b;
        cachedSimplex = new() { State = SimplexState.Point };
    }

    /// <summary>The contact is in world space, with its normal from A to B.</summary>
    public bool GenerateContactCandidate(out ContactData contact)
    {
        // Saved before any transition, so DoDeepContact can tell that the pair began this update
        // separated even when it is reached through the shallow step.
        previousState = state;
        if (state == CollisionState.Separated)
        {
            contact = default;
            if (
                !GJKToolbox.AreShapesIntersecting(
                    CollidableA.Shape,
                    CollidableB.Shape,
                    ref CollidableA.worldTransform,
                    ref CollidableB.worldTransform,
                    ref localSeparatingAxis
                )
            )
                return false;
            state = CollisionState.ShallowContact;
        }
        return state == CollisionState.ShallowContact ? DoShallowContact(out contact) : DoDeepContact(out contact);
    }

    public void CleanUp()
    {
        state = previousState = CollisionState.Separated;
        localSeparatingAxis = localDirection = default;
        cachedSimplex = default;
        CollidableA = CollidableB = null!;
    }

    private bool DoShallowContact(out ContactData contact)
    {
        var (a, b) = (CollidableA.Shape, CollidableB.Shape);
        // The search writes to a copy, so with caching off each update starts again from the
        // simplex Initialize set.
        var simplex = cachedSimplex;
        GJKToolbox.GetClosestPoints(
            a,
            b,
            ref CollidableA.worldTransform,
            ref CollidableB.worldTransform,
            ref simplex,
            out var onA,
            out var onB
        );
        if (UseSimplexCaching)
            cachedSimplex = simplex;

        var offset = onB - onA;
        var distanceSquared = offset.LengthSquared();
        // Intersecting cores yield one and the same point twice, so the offset is zero and can
        // give no normal.
        if (distanceSquared < Toolbox.Epsilon)
        {
            state = CollisionState.DeepContact;
            return DoDeepContact(out contact);
        }

        localDirection = offset;
        var margin = a.collisionMargin + b.collisionMargin;
        // With margins of 0.04 each, a core distance of 0.05 gives 0.0025 < 0.0064 and a contact;
        // at exactly 0.08 the pair counts as separated.
        if (distanceSquared < margin * margin)
        {
            contact = MarginContact.Create(onA, offset, a.collisionMargin, margin);
            return true;
        }
        state = CollisionState.Separated;
        contact = default;
        return false;
    }

    private bool DoDeepContact(out ContactData contact)
    {
        // Otherwise localDirection stands from an earlier update, as the last usable shallow
        // offset or a previous guess.
        if (previousState == CollisionState.Separated)
            localDirection = GuessApproachDirection();
        var (a, b) = (CollidableA.Shape, CollidableB.Shape);
        if (
            !MPRToolbox.GetContact(
                a,
                b,
                ref CollidableA.worldTransform,
                ref CollidableB.worldTransform,
                ref localDirection,
                out contact
            )
        )
        {
            state = CollisionState.Separated;
            return false;
        }
        if (contact.PenetrationDepth < a.collisionMargin + b.collisionMargin)
            state = CollisionState.ShallowContact;
        return true;
    }

    /// <summary>
    /// Uses A's velocity relative to B, or the last separating axis when either collidable has no
    /// entity.
    /// </summary>
    private FixVector3 GuessApproachDirection()
    {
        var direction =
            CollidableA.Entity is { } a && CollidableB.Entity is { } b
                ? a.linearVelocity - b.linearVelocity
                : localSeparatingAxis;
        // GetContact skips the cast along an axis this short, so a pair at relative rest gets the
        // up vector instead.
        return direction.LengthSquared() < Toolbox.Epsilon ? Toolbox.UpVector : direction;
    }
}
