using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>A constraint on the relative velocity at a contact point along one direction.</summary>
/// <remarks>With d the direction and ra, rb the point's offsets from the bodies, J = [d, ra × d, −d, d × rb].</remarks>
public abstract class ContactAxisConstraint : ContactManifoldMember
{
    internal Fix64 accumulatedImpulse;
    private protected FixVector3 linearA;
    private protected Fix64 velocityToImpulse;
    private FixVector3 angularA;
    private FixVector3 angularB;

    private protected ContactAxisConstraint() { }

    /// <summary>Null while the constraint is not in use.</summary>
    public ContactManifoldConstraint? ContactManifoldConstraint { get; private set; }

    /// <summary>The current velocity along the Jacobian.</summary>
    public Fix64 RelativeVelocity
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            Fix64 velocity = default;
            if (entityA is { } a)
                velocity = headroom.Dot(linearA, a.linearVelocity) + headroom.Dot(angularA, a.angularVelocity);
            if (entityB is { } b)
                velocity += headroom.Dot(angularB, b.angularVelocity) - headroom.Dot(linearA, b.linearVelocity);
            return velocity;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public sealed override void ExclusiveUpdate() => Apply(accumulatedImpulse);

    private protected void Bind(ContactManifoldConstraint manifold)
    {
        ContactManifoldConstraint = manifold;
        linearA = angularA = angularB = default;
        Activate(manifold);
    }

    private protected void Unbind()
    {
        ContactManifoldConstraint = null;
        accumulatedImpulse = default;
        Deactivate();
    }

    /// <summary>Completes the Jacobian from its linear part and returns the inverse effective mass.</summary>
    private protected Fix64 ComputeJacobian(in FixVector3 ra, in FixVector3 rb)
    {
        RefreshDynamicFlags();
        Fix64 response = default;
        if (entityA is { } a)
        {
            angularA = FixVector3.Cross(ra, linearA);
            if (entityADynamic)
                response = GetResponse(a, angularA);
        }
        if (entityB is { } b)
        {
            angularB = FixVector3.Cross(linearA, rb);
            if (entityBDynamic)
                response += GetResponse(b, angularB);
        }
        headroom = Headroom.For(linearA) & Headroom.For(angularA) & Headroom.For(angularB);
        return response;
    }

    /// <summary>Stores a new accumulated impulse, applies the change and returns its magnitude.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected Fix64 AccumulateTo(Fix64 total)
    {
        var change = total - accumulatedImpulse;
        accumulatedImpulse = total;
        Apply(change);
        return Fix64.Abs(change);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Apply(Fix64 impulse)
    {
        if (impulse == default)
            return;
        var linear = headroom.Scale(linearA, impulse);
        if (entityADynamic)
        {
            var angular = headroom.Scale(angularA, impulse);
            entityA!.ApplyLinearImpulse(ref linear);
            entityA.ApplyAngularImpulse(ref angular);
        }
        if (entityBDynamic)
        {
            // Negated after the product: products round toward −∞, so the order shows in the last bit.
            var opposite = -linear;
            var angular = headroom.Scale(angularB, impulse);
            entityB!.ApplyLinearImpulse(ref opposite);
            entityB.ApplyAngularImpulse(ref angular);
        }
    }
}
