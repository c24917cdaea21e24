/*
 * Opposes the relative spin of two bodies about their shared normal with a single angular impulse,
 * limited by how hard the contacts press and how far they lie from the centre. Update takes the
 * normal from the first contact, so the manifold must not be empty. It stores a lever arm for each
 * contact under its index in the penetration list, and SolveIteration pairs them by that index, so
 * the list must stay unchanged in between. The accumulated impulse is kept for ExclusiveUpdate to
 * apply in the next step.
 */
using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>Resists spin about a convex manifold's normal.</summary>
/// <remarks>J = [0, n, 0, −n] and J·v = 0, with |impulse| ≤ friction × Σ (lever arm × normal impulse).</remarks>
public sealed class TwistFrictionConstraint : ContactManifoldMember
{
    private ConvexContactManifoldConstraint contactManifoldConstraint = null!;
    private LeverArms leverArms;
    private FixVector3 axis;
    private Fix64 accumulatedImpulse;
    private Fix64 friction;
    private Fix64 velocityToImpulse;

    /// <summary>Null while the constraint is not in use.</summary>
    public ConvexContactManifoldConstraint? ContactManifoldConstraint => contactManifoldConstraint;

    public Fix64 TotalTorque => accumulatedImpulse;

    /// <summary>The current spin of A relative to B about the normal.</summary>
    public Fix64 RelativeVelocity
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            // A side without an entity counts as not spinning.
            Fix64 spin = default;
            if (entityA is { } a)
                spin = headroom.Dot(axis, a.angularVelocity);
            if (entityB is { } b)
                spin -= headroom.Dot(axis, b.angularVelocity);
            return spin;
        }
    }

    /// <summary>Reads the sliding friction's centre and velocity, so it must run after that prestep.</summary>
    public override void Update(Fix64 dt)
    {
        RefreshDynamicFlags();
        var constraints = contactManifoldConstraint.penetrationConstraints;
        var sliding = contactManifoldConstraint.slidingFriction;
        axis = constraints.Elements[0].contact.Normal;
        headroom = Headroom.For(axis);

        // The response includes the inverse mass although the row is purely angular, which damps each iteration.
        var response = entityADynamic ? GetResponse(entityA!, axis) : F64.C0;
        if (entityBDynamic)
            response += GetResponse(entityB!, axis);
        velocityToImpulse = -F64.C1 / response;

        var threshold = CollisionResponseSettings.StaticFrictionVelocityThreshold;
        var slide = sliding.relativeVelocity;
        // Sliding makes the contact kinetic as well as spinning does. The sum of absolute
        // components is never less than the length, so a slide of (3, 4, 0) counts as 7 rather
        // than 5 and can pass the threshold sooner.
        bool kinetic =
            Fix64.Abs(RelativeVelocity) > threshold
            || Fix64.Abs(slide.x) + Fix64.Abs(slide.y) + Fix64.Abs(slide.z) > threshold;
        friction = contactManifoldConstraint.GetFriction(kinetic) * CollisionResponseSettings.TwistFrictionFactor;

        // A single contact is itself the centre, so its arm is zero and it allows no twist
        // impulse.
        for (int i = 0; i < constraints.Count; i++)
            leverArms[i] = (constraints.Elements[i].contact.Position - sliding.manifoldCenter).Length();
    }

    public override void ExclusiveUpdate() => Apply(accumulatedImpulse);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public override Fix64 SolveIteration()
    {
        var constraints = contactManifoldConstraint.penetrationConstraints;
        // Summed anew in each iteration, as the normal impulses change. Arms of 0.5 with impulses
        // 4 and 2 give a grip of 3; a friction of 0.4 then limits the impulse to 1.2 either way.
        Fix64 grip = default;
        for (int i = 0; i < constraints.Count; i++)
            grip += leverArms[i] * constraints.Elements[i].accumulatedImpulse;
        var maximum = friction * grip;

        var previous = accumulatedImpulse;
        accumulatedImpulse = MathHelper.Clamp(previous + RelativeVelocity * velocityToImpulse, -maximum, maximum);
        var change = accumulatedImpulse - previous;
        Apply(change);
        return Fix64.Abs(change);
    }

    internal void Setup(ConvexContactManifoldConstraint contactManifoldConstraint)
    {
        this.contactManifoldConstraint = contactManifoldConstraint;
        axis = default;
        Activate(contactManifoldConstraint);
    }

    internal void CleanUp()
    {
        contactManifoldConstraint = null!;
        accumulatedImpulse = default;
        Deactivate();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Apply(Fix64 impulse)
    {
        if (impulse == default)
            return;
        var angular = headroom.Scale(axis, impulse);
        if (entityADynamic)
            entityA!.ApplyAngularImpulse(ref angular);
        if (entityBDynamic)
        {
            var opposite = -angular;
            entityB!.ApplyAngularImpulse(ref opposite);
        }
    }

    /// <summary>
    /// The runtime repeats the one field MaximumContacts times in place, so the arms need no
    /// separate array; the struct may have no second field.
    /// </summary>
    [InlineArray(Contacts.ContactManifoldConstraint.MaximumContacts)]
    private struct LeverArms
    {
        private Fix64 first;
    }
}
