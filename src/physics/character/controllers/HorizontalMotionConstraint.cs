using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Physics.Character.Controllers;

/// <summary>How a character is able to move in the current step.</summary>
public enum MovementMode
{
    /// <summary>On ground that it can walk on.</summary>
    Traction,

    /// <summary>On ground that is too steep to walk on.</summary>
    Sliding,

    /// <summary>In the air.</summary>
    Floating,
}

/// <summary>Drives a character along its support toward a target speed, with a limited force.</summary>
/// <remarks>
/// With a₁ the movement direction on the support, a₂ across it and r the support's lever arm, row i is
/// J = [aᵢ, 0, −aᵢ, aᵢ × r], and the goal is J·v = (target speed, 0) − anchor bias.
/// </remarks>
public class HorizontalMotionConstraint : CharacterMotionConstraint
{
    private FixVector2 movementDirection;
    private Fix64 maxForceDt;
    private Fix64 maxAccelerationForceDt;
    private Matrix2x2 massMatrix;
    private FixVector3 linearJacobianA1;
    private FixVector3 linearJacobianA2;
    private FixVector3 linearJacobianB1;
    private FixVector3 linearJacobianB2;
    private FixVector3 angularJacobianB1;
    private FixVector3 angularJacobianB2;
    private FixVector2 accumulatedImpulse;
    private FixVector2 targetVelocity;
    private FixVector2 positionCorrectionBias;
    private FixVector3 positionLocalOffset;
    private bool isTryingToMove;
    private bool hadTraction;
    private Entity? previousSupportEntity;

    // Negative while anchored.
    private Fix64 timeSinceTransition;

    public HorizontalMotionConstraint(Entity characterBody, SupportFinder supportFinder)
        : base(characterBody, supportFinder) => CollectInvolvedEntities();

    /// <summary>Where to go: x to the right of the view, y along it. It is stored as a unit vector or zero.</summary>
    /// <remarks>Right is forward × down: +x for a view along +z. A right-handed view has that on its left.</remarks>
    public FixVector2 MovementDirection
    {
        get => movementDirection;
        set
        {
            if (value != movementDirection)
                characterBody.ActivityInformation.Activate();
            var lengthSquared = value.LengthSquared();
            movementDirection = lengthSquared > Toolbox.Epsilon ? value / Fix64.Sqrt(lengthSquared) : default;
        }
    }

    /// <summary>The controller sets this, <see cref="MaximumForce"/> and the mode anew in each step.</summary>
    public Fix64 TargetSpeed { get; set; }

    public Fix64 MaximumForce { get; set; }

    public MovementMode MovementMode { get; set; }

    /// <summary>A further limit on the force along the movement direction. It does not limit stopping.</summary>
    public Fix64 MaximumAccelerationForce { get; set; } = Fix64.MaxValue;

    /// <summary>How long the character must stand on an entity before it is anchored to its spot there.</summary>
    public Fix64 TimeUntilPositionAnchor { get; set; } = F64.C0p2;

    /// <summary>
    /// Farther than this from its anchor, the character takes a new one instead of being pulled back.
    /// </summary>
    public Fix64 PositionAnchorDistanceThreshold { get; set; }

    /// <summary>The movement direction in world space.</summary>
    public FixVector3 MovementDirection3d { get; private set; }

    public FixVector3 StrafeDirection { get; private set; }

    /// <summary>The horizontal part of the view direction.</summary>
    public FixVector3 ForwardDirection { get; private set; }

    public bool HasPositionAnchor => timeSinceTransition < F64.C0;

    /// <summary>The velocity relative to the support, along the movement direction and across it.</summary>
    public FixVector2 RelativeVelocity
    {
        get
        {
            var own = characterBody.linearVelocity;
            var velocity = new FixVector2(Dot(linearJacobianA1, own), Dot(linearJacobianA2, own));
            if (supportEntity is { } support)
            {
                velocity.x +=
                    Dot(linearJacobianB1, support.linearVelocity) + Dot(angularJacobianB1, support.angularVelocity);
                velocity.y +=
                    Dot(linearJacobianB2, support.linearVelocity) + Dot(angularJacobianB2, support.angularVelocity);
            }
            return velocity;
        }
    }

    public FixVector3 RelativeWorldVelocity => characterBody.linearVelocity - SupportVelocity;

    /// <summary>The velocity of the point that the character stands on.</summary>
    public FixVector3 SupportVelocity =>
        supportEntity is { } support
            ? Toolbox.GetVelocityOfPoint(
                supportData.Position,
                support.Position,
                support.linearVelocity,
                support.angularVelocity
            )
            : default;

    /// <summary>The step's impulse along the movement direction and across it.</summary>
    public FixVector2 AccumulatedImpulse => accumulatedImpulse;

    /// <summary>The step's impulse on the character, in world space.</summary>
    public FixVector3 CharacterAccumulatedImpulse => ToWorld(accumulatedImpulse);

    private FixVector3 Down => characterBody.orientationMatrix.Down;

    /// <summary>Makes an anchored character anchor anew in the next step, where it then stands.</summary>
    public void ResetPositionAnchor()
    {
        if (HasPositionAnchor)
            timeSinceTransition = TimeUntilPositionAnchor;
    }

    /// <summary>Derives the forward, strafe and movement directions from a view direction.</summary>
    public void UpdateMovementBasis(FixVector3 forward)
    {
        var down = Down;
        var horizontal = forward - down * Dot(down, forward);
        var lengthSquared = horizontal.LengthSquared();
        if (lengthSquared < Toolbox.Epsilon)
        {
            ForwardDirection = characterBody.orientationMatrix.Forward;
            StrafeDirection = characterBody.orientationMatrix.Right;
        }
        else
        {
            ForwardDirection = horizontal / Fix64.Sqrt(lengthSquared);
            StrafeDirection = Cross(ForwardDirection, down);
        }
        MovementDirection3d = ForwardDirection * movementDirection.y + StrafeDirection * movementDirection.x;
    }

    /// <summary>Takes over the finder's support.</summary>
    public void UpdateSupportData()
    {
        if (TakeSupportData())
            LinkSupport();
    }

    /// <summary>Takes over the finder's support, and returns whether it must then be linked.</summary>
    internal bool TakeSupportData()
    {
        bool changed = TakeSupportData(supportFinder.SupportData);
        supportEntity = supportData.Entity;
        return changed;
    }

    public override void Update(Fix64 dt)
    {
        bool wasTryingToMove = isTryingToMove;
        isTryingToMove = MovementDirection3d.LengthSquared() > F64.C0;
        maxForceDt = Fix64.SafeMul(MaximumForce, dt);
        maxAccelerationForceDt = Fix64.SafeMul(MaximumAccelerationForce, dt);
        targetVelocity = new FixVector2(isTryingToMove ? TargetSpeed : F64.C0, F64.C0);
        UpdateJacobians();
        UpdateMassMatrix();

        bool gainedTraction = !hadTraction && supportFinder.HasTraction;
        if (wasTryingToMove || gainedTraction || supportEntity != previousSupportEntity)
            timeSinceTransition = F64.C0;
        UpdateAnchor(dt);
        hadTraction = supportFinder.HasTraction;
        previousSupportEntity = supportEntity;
    }

    public override void ExclusiveUpdate() => Apply(accumulatedImpulse);

    public override Fix64 SolveIteration()
    {
        var error = targetVelocity - (RelativeVelocity + positionCorrectionBias);
        Matrix2x2.Transform(ref error, ref massMatrix, out var impulse);
        var previous = accumulatedImpulse;
        if (MovementMode == MovementMode.Floating)
        {
            // In the air the character can speed up along its direction, but not brake or push sideways.
            accumulatedImpulse = new FixVector2(MathHelper.Clamp(previous.x + impulse.x, F64.C0, maxForceDt), F64.C0);
        }
        else
        {
            accumulatedImpulse += impulse;
            WideLength.Clamp(ref accumulatedImpulse, maxForceDt);
            if (isTryingToMove && accumulatedImpulse.x > maxAccelerationForceDt)
                accumulatedImpulse.x = maxAccelerationForceDt;
        }
        impulse = accumulatedImpulse - previous;
        Apply(impulse);
        return Fix64.Abs(impulse.x) + Fix64.Abs(impulse.y);
    }

    private void UpdateJacobians()
    {
        if (MovementMode == MovementMode.Floating)
        {
            // The support's part stays as it was.
            linearJacobianA1 = MovementDirection3d;
            linearJacobianA2 = Cross(MovementDirection3d, Down);
            return;
        }
        var normal = supportData.Normal;
        linearJacobianA1 = isTryingToMove ? MovementAlong(normal) : AnyDirectionAlong(normal);
        linearJacobianA2 = Cross(linearJacobianA1, normal);
        linearJacobianB1 = -linearJacobianA1;
        linearJacobianB2 = -linearJacobianA2;
        var leverArm = supportEntity is { } support ? supportData.Position - support.Position : default;
        angularJacobianB1 = Cross(linearJacobianA1, leverArm);
        angularJacobianB2 = Cross(linearJacobianA2, leverArm);
    }

    // Projected along down rather than along the normal, so that a slope does not turn the character aside.
    private FixVector3 MovementAlong(FixVector3 normal)
    {
        var (start, end) = (MovementDirection3d, MovementDirection3d + Down);
        var plane = new Plane(normal, F64.C0);
        Toolbox.GetLinePlaneIntersection(ref start, ref end, ref plane, out _, out var onPlane);
        return Normalize(onPlane);
    }

    // As close as possible to the last step's direction, which keeps the warm start useful.
    private FixVector3 AnyDirectionAlong(FixVector3 normal)
    {
        var direction = linearJacobianA1 - normal * Dot(linearJacobianA1, normal);
        if (direction.LengthSquared() < Toolbox.Epsilon)
            direction = Cross(Toolbox.RightVector, normal);
        if (direction.LengthSquared() < Toolbox.Epsilon)
            direction = Cross(Toolbox.ForwardVector, normal);
        return Normalize(direction);
    }

    // The character cannot turn, so it adds only its inverse mass.
    private void UpdateMassMatrix()
    {
        if (supportEntity is not { IsDynamic: true } support)
        {
            Matrix2x2.CreateScale(characterBody.mass, out massMatrix);
            return;
        }
        var inertia = support.inertiaTensorInverse * SupportForceFactor;
        var inverseMass = support.inverseMass * SupportForceFactor + characterBody.inverseMass;
        var turn1 = Matrix3x3.Transform(angularJacobianB1, inertia);
        var turn2 = Matrix3x3.Transform(angularJacobianB2, inertia);
        var coupling = Dot(turn1, angularJacobianB2);
        var response = new Matrix2x2(
            inverseMass + Dot(turn1, angularJacobianB1),
            coupling,
            coupling,
            inverseMass + Dot(turn2, angularJacobianB2)
        );
        Matrix2x2.Invert(ref response, out massMatrix);
    }

    /// <summary>
    /// Holds a standing character to its spot, since matching velocities alone drifts on a moving support.
    /// </summary>
    private void UpdateAnchor(Fix64 dt)
    {
        if (isTryingToMove || MovementMode != MovementMode.Traction || supportEntity is not { } support)
        {
            timeSinceTransition = F64.C0;
            positionCorrectionBias = default;
            return;
        }
        var foot = Down * supportFinder.BottomDistance + characterBody.Position - support.Position;
        if (!HasPositionAnchor && timeSinceTransition < TimeUntilPositionAnchor)
            timeSinceTransition += dt;
        if (timeSinceTransition >= TimeUntilPositionAnchor)
            Anchor();
        if (!HasPositionAnchor)
            return;

        var error = foot - Matrix3x3.Transform(positionLocalOffset, support.orientationMatrix);
        if (error.LengthSquared() > PositionAnchorDistanceThreshold * PositionAnchorDistanceThreshold)
        {
            Anchor();
            positionCorrectionBias = default;
        }
        else
        {
            positionCorrectionBias =
                new FixVector2(Dot(error, linearJacobianA1), Dot(error, linearJacobianA2)) * (F64.C0p2 / dt);
        }

        void Anchor()
        {
            positionLocalOffset = Matrix3x3.TransformTranspose(foot, support.orientationMatrix);
            timeSinceTransition = Fix64.MinusOne;
        }
    }

    private FixVector3 ToWorld(FixVector2 impulse) => linearJacobianA1 * impulse.x + linearJacobianA2 * impulse.y;

    private void Apply(FixVector2 impulse)
    {
        var linear = ToWorld(impulse);
        characterBody.ApplyLinearImpulse(ref linear);
        if (supportEntity is { IsDynamic: true } support)
        {
            var share = impulse * SupportForceFactor;
            PushBack(support, linear, angularJacobianB1 * share.x + angularJacobianB2 * share.y);
        }
    }
}
