/*
 * Holds a contact patch against sliding with a two-component impulse applied at the mean contact
 * position. After Setup binds it to a manifold, each step runs Update for the geometry, directions
 * and friction, ExclusiveUpdate to re-apply the impulse kept from the last step, and then
 * SolveIteration, which applies only the change in that impulse. Update needs at least one
 * contact, because it takes the normal from the first. The centre and sliding velocity it stores
 * are also read by the twist constraint, which must therefore update later.
 */
using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints.Contacts;

/// <summary>Resists sliding in the tangent plane, at the centre of a convex manifold's contacts.</summary>
/// <remarks>
/// For each of two tangents d, J = [d, ra × d, −d, d × rb] and J·v = 0. The two-component impulse stays within a
/// circle of radius friction × the total normal impulse.
/// </remarks>
public sealed class SlidingFrictionTwoAxis : ContactManifoldMember
{
    internal FixVector3 manifoldCenter;

    /// <summary>The tangential velocity at the prestep.</summary>
    internal FixVector3 relativeVelocity;
    private ConvexContactManifoldConstraint contactManifoldConstraint = null!;
    /// <summary>
    /// Components along linearA.First and linearA.Second, so the value only has meaning together
    /// with those directions.
    /// </summary>
    private FixVector2 accumulatedImpulse;
    /// <summary>
    /// B's linear row is the negative of this one and is not stored. The value outlives the step: a
    /// First other than zero is a direction that can be kept at rest.
    /// </summary>
    private RowPair linearA;
    private RowPair angularA;
    private RowPair angularB;
    private FixVector3 ra;
    private FixVector3 rb;
    private Matrix2x2 velocityToImpulse;
    private Fix64 friction;

    /// <summary>Null while the constraint is not in use.</summary>
    public ConvexContactManifoldConstraint? ContactManifoldConstraint => contactManifoldConstraint;

    public FixVector3 FrictionDirectionX => linearA.First;

    public FixVector3 FrictionDirectionY => linearA.Second;

    public FixVector2 TotalImpulse => accumulatedImpulse;

    /// <summary>The current velocity along the two friction directions.</summary>
    public FixVector2 RelativeVelocity
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var velocity = GetPointVelocity(ra, rb, headroom);
            return new(headroom.Dot(linearA.First, velocity), headroom.Dot(linearA.Second, velocity));
        }
    }

    public override void Update(Fix64 dt)
    {
        RefreshDynamicFlags();
        var constraints = contactManifoldConstraint.penetrationConstraints;
        manifoldCenter = GetCenter(constraints);
        if (entityA != null)
            ra = manifoldCenter - entityA.Position;
        if (entityB != null)
            rb = manifoldCenter - entityB.Position;

        var normal = constraints.Elements[0].contact.Normal;
        // The direction choice below reads this velocity, which in turn needs the new offsets, so
        // the three steps cannot change places.
        relativeVelocity = GetSlidingVelocity(ra, rb, normal);
        ChooseDirectionsAndFriction(normal);

        // Each dynamic body's response is subtracted from zero, so the inverse already has the
        // sign that opposes motion. With one body of inverse mass 0.5 and no lever arm, M11 is
        // -0.5 and its inverse -2; a velocity of 3 gives an impulse of -6, which changes the
        // velocity by -3 and stops the slide.
        Matrix2x2 negatedResponse = default;
        if (entityADynamic)
        {
            angularA.First = FixVector3.Cross(ra, linearA.First);
            angularA.Second = FixVector3.Cross(ra, linearA.Second);
            SubtractResponse(entityA!, angularA, ref negatedResponse);
        }
        if (entityBDynamic)
        {
            angularB.First = FixVector3.Cross(linearA.First, rb);
            angularB.Second = FixVector3.Cross(linearA.Second, rb);
            SubtractResponse(entityB!, angularB, ref negatedResponse);
        }
        Matrix2x2.Invert(ref negatedResponse, out velocityToImpulse);
        // Comes last because it is formed from the directions, angular rows and offsets of this
        // step, which the velocity and impulse products of the iterations then use.
        headroom = linearA.Headroom & angularA.Headroom & angularB.Headroom & Headroom.For(ra) & Headroom.For(rb);
    }

    /// <summary>
    /// Applies the whole accumulated impulse along the directions of this step and leaves the
    /// stored value as it is.
    /// </summary>
    public override void ExclusiveUpdate() => Apply(accumulatedImpulse.x, accumulatedImpulse.y);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public override Fix64 SolveIteration()
    {
        var velocity = RelativeVelocity;
        var previous = accumulatedImpulse;
        accumulatedImpulse.x += velocity.x * velocityToImpulse.M11 + velocity.y * velocityToImpulse.M21;
        accumulatedImpulse.y += velocity.x * velocityToImpulse.M12 + velocity.y * velocityToImpulse.M22;
        // The limit applies to the accumulated impulse, not to this iteration's change, so a later
        // pass can take back what an earlier one applied. With friction 0.5 and a total normal
        // impulse of 8 the limit is 4, and an impulse of (3, 4), of length 5, is cut to that
        // length. Without normal impulse there is no friction.
        WideLength.Clamp(ref accumulatedImpulse, friction * contactManifoldConstraint.GetTotalNormalImpulse());

        var x = accumulatedImpulse.x - previous.x;
        var y = accumulatedImpulse.y - previous.y;
        Apply(x, y);
        // The sum of absolute values measures the change without a square root; the manifold
        // passes it to EndIteration.
        return Fix64.Abs(x) + Fix64.Abs(y);
    }

    internal void Setup(ConvexContactManifoldConstraint contactManifoldConstraint)
    {
        this.contactManifoldConstraint = contactManifoldConstraint;
        // Forgets the direction of an earlier use, so that the next Update takes one from the
        // motion or, at rest, from the normal.
        linearA = default;
        Activate(contactManifoldConstraint);
    }

    internal void CleanUp()
    {
        contactManifoldConstraint = null!;
        accumulatedImpulse = default;
        Deactivate();
    }

    /// <summary>
    /// Averages one to four positions by multiplying with a constant instead of dividing. Any other
    /// count, zero included, gives Toolbox.NoVector.
    /// </summary>
    private static FixVector3 GetCenter(RawList<ContactPenetrationConstraint> constraints)
    {
        FixVector3 sum = default;
        for (int i = 0; i < constraints.Count; i++)
            sum += constraints.Elements[i].contact.Position;
        return constraints.Count switch
        {
            1 => sum,
            2 => sum * F64.C0p5,
            3 => sum * F64.OneThird,
            4 => sum * F64.C0p25,
            _ => Toolbox.NoVector,
        };
    }

    /// <summary>
    /// Subtracts J·I⁻¹·Jᵀ + m⁻¹. Rounding leaves it slightly asymmetric, so all four entries are formed.
    /// </summary>
    private static void SubtractResponse(Entity entity, in RowPair angular, ref Matrix2x2 sum)
    {
        var first = Matrix3x3.Transform(angular.First, entity.inertiaTensorInverse);
        var second = Matrix3x3.Transform(angular.Second, entity.inertiaTensorInverse);
        // The inverse mass enters only the diagonal: the two directions are perpendicular, so a
        // linear impulse along one causes no linear velocity along the other.
        sum.M11 -= FixVector3.Dot(first, angular.First) + entity.inverseMass;
        sum.M12 -= FixVector3.Dot(first, angular.Second);
        sum.M21 -= FixVector3.Dot(second, angular.First);
        sum.M22 -= FixVector3.Dot(second, angular.Second) + entity.inverseMass;
    }

    // At rest the last direction is kept, so that the warm start still means the same impulse.
    private void ChooseDirectionsAndFriction(in FixVector3 normal)
    {
        var speedSquared = relativeVelocity.LengthSquared();
        bool kinetic = false;
        if (speedSquared > Toolbox.Epsilon)
        {
            var speed = Fix64.Sqrt(speedSquared);
            linearA.First = relativeVelocity / speed;
            kinetic = speed > CollisionResponseSettings.StaticFrictionVelocityThreshold;
        }
        else if (linearA.First == default)
        {
            // A normal parallel to RightVector makes this cross product vanish, and normalizing it
            // would fail to give a direction; UpVector then takes its place.
            var tangent = FixVector3.Cross(normal, Toolbox.RightVector);
            if (tangent.LengthSquared() <= Toolbox.Epsilon)
                tangent = FixVector3.Cross(normal, Toolbox.UpVector);
            linearA.First = FixVector3.Normalize(tangent);
        }
        linearA.Second = FixVector3.Cross(linearA.First, normal);
        // At rest and up to the threshold speed kinetic stays false; only a faster slide asks for
        // the kinetic value.
        friction = contactManifoldConstraint.GetFriction(kinetic);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Apply(Fix64 x, Fix64 y)
    {
        if (x == default && y == default)
            return;
        var linear = linearA.Combine(x, y, headroom);
        if (entityADynamic)
        {
            var angular = angularA.Combine(x, y, headroom);
            entityA!.ApplyLinearImpulse(ref linear);
            entityA.ApplyAngularImpulse(ref angular);
        }
        if (entityBDynamic)
        {
            // Only the linear part is negated here. The angular row of B was formed as direction ×
            // rb, with the operands in the reverse order of A's, and so already holds the opposite
            // sign.
            var opposite = -linear;
            var angular = angularB.Combine(x, y, headroom);
            entityB!.ApplyLinearImpulse(ref opposite);
            entityB.ApplyAngularImpulse(ref angular);
        }
    }

    /// <summary>One block of the Jacobian: a row for each friction direction.</summary>
    private struct RowPair
    {
        public FixVector3 First;
        public FixVector3 Second;

        public readonly Headroom Headroom => Headroom.For(First) & Headroom.For(Second);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly FixVector3 Combine(Fix64 x, Fix64 y, Headroom headroom) =>
            headroom.Scale(First, x) + headroom.Scale(Second, y);
    }
}
