using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>Keeps two bodies from moving into each other at one contact.</summary>
/// <remarks>
/// With n the normal from A to B, J = [−n, ra × −n, n, −n × rb]; J·v ≥ bias, and the impulse only pushes.
/// </remarks>
public sealed class ContactPenetrationConstraint : ContactAxisConstraint
{
    internal Contact contact = null!;
    internal FixVector3 ra;
    internal FixVector3 rb;
    private Fix64 softness;
    private Fix64 bias;

    /// <summary>Null while the constraint is not in use.</summary>
    public Contact? Contact => contact;

    /// <summary>The impulse accumulated in the last step, which warm-starts the next.</summary>
    public Fix64 NormalImpulse => accumulatedImpulse;

    public override void Update(Fix64 dt)
    {
        linearA = -contact.Normal;
        if (entityA != null)
            ra = contact.Position - entityA.Position;
        if (entityB != null)
            rb = contact.Position - entityB.Position;
        var response = ComputeJacobian(ra, rb);

        var updateRate = ContactManifoldConstraint!.GetUpdateRate(dt);
        softness = CollisionResponseSettings.Softness * response * updateRate;
        velocityToImpulse = -F64.C1 / (softness + response);

        // Bodies that are still apart may close the gap in this step, and no more.
        var depth = contact.PenetrationDepth;
        bias = depth < F64.C0 ? depth * updateRate : GetSeparationSpeed(depth, updateRate);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public override Fix64 SolveIteration()
    {
        var impulse = (RelativeVelocity - bias + softness * accumulatedImpulse) * velocityToImpulse;
        return AccumulateTo(MathHelper.Max(default, accumulatedImpulse + impulse));
    }

    internal void Setup(ContactManifoldConstraint contactManifoldConstraint, Contact contact)
    {
        this.contact = contact;
        Bind(contactManifoldConstraint);
    }

    internal void CleanUp()
    {
        contact = null!;
        Unbind();
    }

    /// <summary>The greater of the speed that pushes out the penetration and the speed of the bounce.</summary>
    private Fix64 GetSeparationSpeed(Fix64 depth, Fix64 updateRate)
    {
        var excess = MathHelper.Max(F64.C0, depth - CollisionDetectionSettings.AllowedPenetration);
        var recovery = MathHelper.Min(
            excess * CollisionResponseSettings.PenetrationRecoveryStiffness * updateRate,
            CollisionResponseSettings.MaximumPenetrationRecoverySpeed
        );

        var bounciness = ContactManifoldConstraint!.materialInteraction.Bounciness;
        if (bounciness <= F64.C0)
            return recovery;
        var approach = -RelativeVelocity;
        if (approach <= F64.C0)
            return recovery;
        var bounce = Bounce.Speed(approach, CollisionResponseSettings.BouncinessVelocityThreshold, bounciness);
        return MathHelper.Max(bounce, recovery);
    }
}
