/*
 * Solves the contacts of one pair independently, each with a penetration constraint and a friction
 * constraint set up from it. Adding and removing treat both lists alike, so the index that IndexOf
 * finds serves for either. Friction constraints move between a pool filled in the constructor and
 * the active list, so a new contact allocates none. Each iteration solves penetration before
 * friction.
 */
namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>Contacts whose normals may differ: each has a friction constraint of its own.</summary>
public sealed class NonConvexContactManifoldConstraint : ContactManifoldConstraint
{
    /// <summary>In step with the penetration constraints: the same index is the same contact.</summary>
    internal readonly RawList<ContactFrictionConstraint> frictionConstraints = new(MaximumContacts);
    /// <summary>
    /// Holds the friction constraints that are not in use. It starts with MaximumContacts of them,
    /// and Pop throws once it is empty, so no more contacts than that can be present at once.
    /// </summary>
    private readonly Stack<ContactFrictionConstraint> frictionConstraintPool = new(MaximumContacts);

    public NonConvexContactManifoldConstraint(CollidablePairHandler pairHandler)
        : base(pairHandler)
    {
        for (int i = 0; i < MaximumContacts; i++)
        {
            CreatePenetrationConstraint();
            var friction = new ContactFrictionConstraint();
            Attach(friction);
            frictionConstraintPool.Push(friction);
        }
    }

    public ReadOnlyList<ContactFrictionConstraint> ContactFrictionConstraints => new(frictionConstraints);

    public override void AddContact(Contact contact)
    {
        var penetration = AddPenetrationConstraint(contact);
        var friction = frictionConstraintPool.Pop();
        friction.Setup(this, penetration);
        frictionConstraints.Add(friction);
    }

    public override void RemoveContact(Contact contact)
    {
        int index = IndexOf(contact);
        if (index < 0)
            return;
        // The index is found before either list changes and is then used for both: when b leaves
        // a, b, c, index 1 is removed from each.
        RemovePenetrationConstraint(index);
        var friction = frictionConstraints.Elements[index];
        // Cleaned up before it goes back to the pool, so the next AddContact pops a constraint
        // that is no longer bound to the old contact.
        friction.CleanUp();
        frictionConstraints.RemoveAt(index);
        frictionConstraintPool.Push(friction);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        Restock(frictionConstraintPool);
    }

    public override void Update(Fix64 dt)
    {
        base.Update(dt);
        for (int i = 0; i < frictionConstraints.Count; i++)
            UpdateUpdateable(frictionConstraints.Elements[i], dt);
    }

    public override void ExclusiveUpdate()
    {
        base.ExclusiveUpdate();
        for (int i = 0; i < frictionConstraints.Count; i++)
            ExclusiveUpdateUpdateable(frictionConstraints.Elements[i]);
    }

    public override Fix64 SolveIteration()
    {
        int limit = solver!.iterationLimit;
        bool anyActive = SolvePenetration(limit);
        for (int i = 0; i < frictionConstraints.Count; i++)
        {
            var friction = frictionConstraints.Elements[i];
            // With |= each friction constraint gets its turn even after an earlier one was active;
            // a short-circuiting || would skip the rest.
            anyActive |= friction.BeginIteration(limit) && friction.EndIteration(friction.SolveIteration());
        }
        return FinishIteration(anyActive);
    }

    internal override void PrefetchForIteration()
    {
        base.PrefetchForIteration();
        for (int i = 0; i < frictionConstraints.Count; i++)
            CacheHint.Prefetch(frictionConstraints.Elements[i], lines: 4);
    }

    internal override (Fix64 Normal, Fix64 Friction) GetImpulses(Contact contact)
    {
        // No sharing out is needed, since the friction constraint at the same index belongs to
        // this contact alone. An unknown contact yields zero for both values.
        int index = IndexOf(contact);
        return index < 0
            ? default
            : (penetrationConstraints[index].NormalImpulse, frictionConstraints[index].TotalImpulse);
    }
}
