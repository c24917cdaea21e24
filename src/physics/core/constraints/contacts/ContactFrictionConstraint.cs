/*
 * Opposes sliding with an impulse along one direction, bounded by the load on the contact. Setup
 * ties it to a manifold and a penetration constraint, Update chooses direction, friction and
 * effective mass from them, and SolveIteration then refines the accumulated impulse until CleanUp
 * lets both go.
 */
using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>Resists sliding at one contact, along the direction in which it slides or last slid.</summary>
/// <remarks>J·v = 0, with |impulse| ≤ friction × the contact's normal impulse.</remarks>
public sealed class ContactFrictionConstraint : ContactAxisConstraint
{
    private ContactPenetrationConstraint penetrationConstraint = null!;
    private Fix64 friction;

    /// <summary>Null while the constraint is not in use.</summary>
    public ContactPenetrationConstraint? PenetrationConstraint => penetrationConstraint;

    public FixVector3 FrictionDirection => linearA;

    public Fix64 TotalImpulse => accumulatedImpulse;

    public override void Update(Fix64 dt)
    {
        var penetration = penetrationConstraint;
        var sliding = GetSlidingVelocity(penetration.ra, penetration.rb, penetration.contact.Normal);
        var speedSquared = sliding.LengthSquared();
        bool kinetic = false;
        if (speedSquared > Toolbox.Epsilon)
        {
            // Three divisions; the vector operator's reciprocal would round differently.
            var speed = Fix64.Sqrt(speedSquared);
            linearA = new(sliding.x / speed, sliding.y / speed, sliding.z / speed);
            kinetic = speed > CollisionResponseSettings.StaticFrictionVelocityThreshold;
        }
        else if (linearA == default)
        {
            // Bind zeroes the direction, so a contact that has not yet slid has nothing to resist
            // along and sits out. Once it has slid, the old direction is kept and static friction
            // applies.
            isActiveInSolver = false;
            return;
        }
        friction = ContactManifoldConstraint!.GetFriction(kinetic);
        velocityToImpulse = -F64.C1 / ComputeJacobian(penetration.ra, penetration.rb);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public override Fix64 SolveIteration()
    {
        // The bound follows the normal impulse as it changes between iterations. With friction 0.5
        // and normal impulse 4 it is 2, so a total going from 1.5 to 2.5 stops at 2 and only 0.5
        // is applied.
        var maximum = friction * penetrationConstraint.accumulatedImpulse;
        return AccumulateTo(
            MathHelper.Clamp(accumulatedImpulse + RelativeVelocity * velocityToImpulse, -maximum, maximum)
        );
    }

    internal void Setup(
        ContactManifoldConstraint contactManifoldConstraint,
        ContactPenetrationConstraint penetrationConstraint
    )
    {
        this.penetrationConstraint = penetrationConstraint;
        Bind(contactManifoldConstraint);
    }

    internal void CleanUp()
    {
        penetrationConstraint = null!;
        // Also clears the accumulated impulse, so a reused constraint does not start with an
        // earlier contact's friction.
        Unbind();
    }
}
