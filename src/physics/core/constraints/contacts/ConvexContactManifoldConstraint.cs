/*
 * Solves the contacts of one pair as a group: penetration is solved per contact, while one sliding
 * and one twist constraint serve them all. The first contact added sets both friction members up
 * and the removal of the last cleans them up. Each prestep updates sliding before twist, because
 * twist reads the centre and velocity that sliding has just stored. Each iteration solves
 * penetration first, so the friction limits follow the normal impulses of the same pass.
 */
namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>
/// Contacts that share a normal: one sliding friction at their centre and one friction against twist.
/// </summary>
public sealed class ConvexContactManifoldConstraint : ContactManifoldConstraint
{
    internal readonly SlidingFrictionTwoAxis slidingFriction;
    internal readonly TwistFrictionConstraint twistFriction;

    public ConvexContactManifoldConstraint(CollidablePairHandler pairHandler)
        : base(pairHandler)
    {
        for (int i = 0; i < MaximumContacts; i++)
            CreatePenetrationConstraint();
        Attach(slidingFriction = new());
        Attach(twistFriction = new());
    }

    public SlidingFrictionTwoAxis SlidingFriction => slidingFriction;

    public TwistFrictionConstraint TwistFriction => twistFriction;

    public override void AddContact(Contact contact)
    {
        AddPenetrationConstraint(contact);
        // The twist member's flag stands for both friction members, as they are set up and cleaned
        // up together. Returning here for later contacts keeps the sliding direction, which
        // another Setup would reset.
        if (twistFriction.isActive)
            return;
        twistFriction.Setup(this);
        slidingFriction.Setup(this);
    }

    public override void RemoveContact(Contact contact)
    {
        int index = IndexOf(contact);
        if (index < 0)
            return;
        RemovePenetrationConstraint(index);
        // Friction stays while any contact is left. CleanUp zeroes the accumulated impulses, so a
        // later first contact starts with no friction to warm-start from.
        if (penetrationConstraints.Count > 0)
            return;
        twistFriction.CleanUp();
        slidingFriction.CleanUp();
    }

    public override void Update(Fix64 dt)
    {
        base.Update(dt);
        UpdateUpdateable(slidingFriction, dt);
        UpdateUpdateable(twistFriction, dt);
    }

    public override void ExclusiveUpdate()
    {
        base.ExclusiveUpdate();
        ExclusiveUpdateUpdateable(slidingFriction);
        ExclusiveUpdateUpdateable(twistFriction);
    }

    // The members are called by their own sealed types, which saves a virtual call in the innermost loop.
    public override Fix64 SolveIteration()
    {
        int limit = solver!.iterationLimit;
        bool anyActive = SolvePenetration(limit);
        // The |= evaluates its right side even when anyActive is already true, so no member misses
        // its turn; the && skips the solve when BeginIteration returns false.
        anyActive |=
            slidingFriction.BeginIteration(limit) && slidingFriction.EndIteration(slidingFriction.SolveIteration());
        anyActive |= twistFriction.BeginIteration(limit) && twistFriction.EndIteration(twistFriction.SolveIteration());
        return FinishIteration(anyActive);
    }

    /// <summary>
    /// Friction acts on the manifold as a whole; each contact is given a share by its normal impulse.
    /// </summary>
    internal override (Fix64 Normal, Fix64 Friction) GetImpulses(Contact contact)
    {
        int index = IndexOf(contact);
        var normal = index < 0 ? F64.C0 : penetrationConstraints.Elements[index].accumulatedImpulse;
        var total = GetTotalNormalImpulse();
        // Returning here also keeps the share below from dividing by zero.
        if (total <= F64.C0)
            return (normal, F64.C0);
        var leverArm = (contact.Position - slidingFriction.manifoldCenter).Length();
        var friction = WideLength.Of(slidingFriction.TotalImpulse) + twistFriction.TotalTorque * leverArm;
        // Normal impulses of 3 and 1 give their contacts 3/4 and 1/4 of the friction.
        return (normal, normal / total * friction);
    }

    internal override void PrefetchForIteration()
    {
        base.PrefetchForIteration();
        CacheHint.Prefetch(slidingFriction, lines: 7);
        CacheHint.Prefetch(twistFriction, lines: 4);
    }

    internal Fix64 GetTotalNormalImpulse()
    {
        Fix64 total = default;
        for (int i = 0; i < penetrationConstraints.Count; i++)
            total += penetrationConstraints.Elements[i].accumulatedImpulse;
        return total;
    }
}
