using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>A penetration or friction constraint, owned and run by a manifold constraint.</summary>
/// <remarks>
/// Its list of involved entities stays empty, so switching it on or off wakes nothing. The members keep their largest
/// methods out of line: merged into the solver's loop, they grow so large that the compiler stops inlining products.
/// </remarks>
public abstract class ContactManifoldMember : SolverUpdateable
{
    // Without a list and a connection each, the members of a manifold lie close together in memory.
    private static readonly RawList<Entity> NoEntities = new();

    private protected Entity? entityA;
    private protected Entity? entityB;

    // Refreshed at each prestep.
    private protected bool entityADynamic;
    private protected bool entityBDynamic;

    /// <summary>For every entry of the Jacobian. A prestep that changes one must renew it.</summary>
    private protected Headroom headroom;

    private protected ContactManifoldMember()
        : base(NoEntities) => isActive = false;

    protected internal sealed override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities) =>
        CollectPresent(entityA, entityB, outputInvolvedEntities);

    /// <summary>The rate at which a unit impulse along a row changes the entity's velocity along it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected static Fix64 GetResponse(Entity entity, in FixVector3 angular) =>
        FixVector3.Dot(Matrix3x3.Transform(angular, entity.inertiaTensorInverse), angular) + entity.inverseMass;

    private protected void Activate(ContactManifoldConstraint manifold)
    {
        (entityA, entityB) = (manifold.entityA, manifold.entityB);
        IsActive = true;
    }

    private protected void Deactivate()
    {
        (entityA, entityB) = (null, null);
        IsActive = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected void RefreshDynamicFlags()
    {
        entityADynamic = entityA is { IsDynamic: true };
        entityBDynamic = entityB is { IsDynamic: true };
    }

    /// <summary>The velocity of A's point at offset ra, less that of B's point at offset rb.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected FixVector3 GetPointVelocity(in FixVector3 ra, in FixVector3 rb, Headroom offsets)
    {
        FixVector3 velocity = default;
        if (entityA is { } a)
            velocity = offsets.Cross(a.angularVelocity, ra) + a.linearVelocity;
        if (entityB is { } b)
            velocity -= offsets.Cross(b.angularVelocity, rb) + b.linearVelocity;
        return velocity;
    }

    private protected FixVector3 GetSlidingVelocity(in FixVector3 ra, in FixVector3 rb, in FixVector3 normal)
    {
        var velocity = GetPointVelocity(ra, rb, Headroom.For(ra) & Headroom.For(rb));
        return velocity - normal * FixVector3.Dot(normal, velocity);
    }
}
