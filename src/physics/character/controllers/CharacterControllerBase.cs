namespace Kelvane.Physics.Character.Controllers;

/// <summary>
/// What the cylinder and sphere characters share: finding support, jumping and driving the constraints.
/// </summary>
/// <remarks>
/// The body never turns and has no friction or bounce; all its grip comes from the horizontal constraint. The tag of
/// its collidable belongs to the controller.
/// </remarks>
public abstract class CharacterControllerBase : Updateable, IBeforeSolverUpdateable, ISplitUpdateable
{
    private protected readonly Entity body;
    private bool horizontalSupportChanged;
    private bool verticalSupportChanged;

    private protected CharacterControllerBase(
        Entity body,
        Fix64? maximumTractionSlope,
        Fix64? maximumSupportSlope,
        Fix64? maximumGlueForce
    )
    {
        this.body = body;
        body.IgnoreShapeChanges = true;
        body.PositionUpdateMode = PositionUpdateMode.Continuous;
        body.LocalInertiaTensorInverse = default;
        body.LinearDamping = F64.C0;
        body.CollisionInformation.Events.DetectingInitialCollision += (_, _, pair) => RemoveFriction(pair);
        body.CollisionInformation.Tag = new CharacterSynchronizer(body);

        ContactCategorizer = new(maximumTractionSlope ?? 0.8m, maximumSupportSlope ?? 1.3m);
        QueryManager = new(body, ContactCategorizer);
        SupportFinder = new(body, QueryManager, ContactCategorizer);
        HorizontalMotionConstraint = new(body, SupportFinder);
        VerticalMotionConstraint = new(
            body,
            SupportFinder,
            maximumGlueForce ?? VerticalMotionConstraint.DefaultGlueForce
        );
        PairLocker = new(body);
        IsUpdatedSequentially = false;
    }

    public CharacterContactCategorizer ContactCategorizer { get; }

    public QueryManager QueryManager { get; }

    public SupportFinder SupportFinder { get; }

    /// <summary>Set its movement direction to make the character walk.</summary>
    public HorizontalMotionConstraint HorizontalMotionConstraint { get; }

    public VerticalMotionConstraint VerticalMotionConstraint { get; }

    public CharacterPairLocker PairLocker { get; }

    /// <summary>A unit vector. A jump from ground with traction goes against it.</summary>
    public abstract FixVector3 Down { get; set; }

    /// <summary>Where the character looks. Its horizontal part is forward for the movement direction.</summary>
    public abstract FixVector3 ViewDirection { get; set; }

    /// <summary>The greatest horizontal force on ground with traction.</summary>
    public Fix64 TractionForce
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    /// <summary>The speed aimed for on ground without traction.</summary>
    public Fix64 SlidingSpeed
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    public Fix64 SlidingForce
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    /// <summary>The speed that the character can reach by itself in the air.</summary>
    public Fix64 AirSpeed
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    public Fix64 AirForce
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    /// <summary>The upward speed, relative to the support, of a jump with traction.</summary>
    public Fix64 JumpSpeed
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    /// <summary>The speed along the surface normal of a jump without traction.</summary>
    public Fix64 SlidingJumpSpeed
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    /// <summary>The share of a jump's impulse that a dynamic support receives.</summary>
    public Fix64 JumpForceFactor
    {
        get;
        set => field = Setting.Nonnegative(value);
    } = F64.C1;

    /// <summary>Multiplies whichever speed the character aims for.</summary>
    public Fix64 SpeedScale { get; set; } = F64.C1;

    /// <summary>A request to jump. The next step clears it, whether the character could jump or not.</summary>
    public bool TryToJump { get; set; }

    public void Jump() => TryToJump = true;

    public override void OnAdditionToSpace(Space newSpace)
    {
        newSpace.Add(body);
        newSpace.Add(HorizontalMotionConstraint);
        newSpace.Add(VerticalMotionConstraint);
        newSpace.BoundingBoxUpdater.Finishing += OnBoundingBoxesUpdated;
        body.LinearVelocity = body.AngularVelocity = default;
    }

    public override void OnRemovalFromSpace(Space oldSpace)
    {
        oldSpace.Remove(body);
        oldSpace.Remove(HorizontalMotionConstraint);
        oldSpace.Remove(VerticalMotionConstraint);
        oldSpace.BoundingBoxUpdater.Finishing -= OnBoundingBoxesUpdated;
        SupportFinder.ClearSupportData();
        body.LinearVelocity = body.AngularVelocity = default;
    }

    void IBeforeSolverUpdateable.Update(Fix64 dt)
    {
        FindFooting(dt);
        HorizontalMotionConstraint.UpdateSupportData();
        VerticalMotionConstraint.UpdateSupportData();
        SetMovementTargets();
    }

    // The footing reaches the body, its pairs and what lies on their other sides. Two characters that touch, or
    // touch one body, or bodies of one island, are updated one after the other.
    bool ISplitUpdateable.Claim(SideBySideUpdates updates, int index)
    {
        var collidable = body.collisionInformation;
        bool alone = !NarrowPhase.MustRunOnCaller(collidable);
        updates.Claim(body, index);
        HorizontalMotionConstraint.ClaimSupports(updates, index);
        VerticalMotionConstraint.ClaimSupports(updates, index);
        for (int i = 0; i < collidable.pairs.Count; i++)
        {
            var other = collidable.OtherSideOfPair(i);
            alone &= !NarrowPhase.MustRunOnCaller(other);
            if (other is EntityCollidable { Entity: var entity })
                updates.Claim(entity, index);
        }
        return alone;
    }

    // Linking a new support to a constraint changes the islands, which must be done in order.
    bool ISplitUpdateable.UpdateClaimed(Fix64 dt)
    {
        FindFooting(dt);
        horizontalSupportChanged = HorizontalMotionConstraint.TakeSupportData();
        verticalSupportChanged = VerticalMotionConstraint.TakeSupportData();
        SetMovementTargets();
        return horizontalSupportChanged || verticalSupportChanged;
    }

    void ISplitUpdateable.UpdateShared(Fix64 dt)
    {
        if (horizontalSupportChanged)
            HorizontalMotionConstraint.LinkSupport();
        if (verticalSupportChanged)
            VerticalMotionConstraint.LinkSupport();
    }

    /// <summary>Finds the support, jumps, steps and changes stance, which reaches only the body and its pairs.</summary>
    private void FindFooting(Fix64 dt)
    {
        HorizontalMotionConstraint.UpdateMovementBasis(ViewDirection);
        PairLocker.LockCharacterPairs();
        try
        {
            UpdateFooting(dt);

            // The first contact is not enough: a change of material, or a group's new part, brings friction back.
            foreach (var pair in body.collisionInformation.pairs)
                RemoveFriction(pair);
        }
        finally
        {
            PairLocker.UnlockCharacterPairs();
        }
    }

    private protected void SetForcesAndSpeeds(
        Fix64? tractionForce,
        Fix64? slidingSpeed,
        Fix64? slidingForce,
        Fix64? airSpeed,
        Fix64? airForce,
        Fix64? jumpSpeed,
        Fix64? slidingJumpSpeed
    )
    {
        TractionForce = tractionForce ?? 1000;
        SlidingSpeed = slidingSpeed ?? 6;
        SlidingForce = slidingForce ?? 50;
        AirSpeed = airSpeed ?? 1;
        AirForce = airForce ?? 250;
        JumpSpeed = jumpSpeed ?? 4.5m;
        SlidingJumpSpeed = slidingJumpSpeed ?? 3;
    }

    /// <summary>Finds the support and jumps off it if asked to. Runs under the pair locks.</summary>
    private protected virtual void UpdateFooting(Fix64 dt)
    {
        bool hadSupport = SupportFinder.HasSupport;
        SupportFinder.UpdateSupports(HorizontalMotionConstraint.MovementDirection3d);
        if (SupportFinder.HasSupport && (!hadSupport || TryToJump))
        {
            var support = SupportFinder.SupportData;
            var relativeVelocity = ComputeRelativeVelocity(support);

            // Ground that the character is already leaving when it first touches it is not landed on.
            if (!hadSupport && FixVector3.Dot(support.Normal, relativeVelocity) < F64.C0)
                SupportFinder.ClearSupportData();
            else if (TryToJump)
                JumpOff(support, relativeVelocity);
        }
        TryToJump = false;
    }

    /// <summary>The speed to aim for and the force to use on the ground.</summary>
    private protected abstract (Fix64 Speed, Fix64 Force) GetGroundTargets(bool hasTraction);

    /// <summary>Grows the body's box over everything that its queries need to see.</summary>
    private protected abstract void ExpandBoundingBox(ref BoundingBox box);

    private static void RemoveFriction(CollidablePairHandler pair) =>
        pair.UpdateMaterialProperties(default(InteractionProperties));

    private void OnBoundingBoxesUpdated()
    {
        if (body.activityInformation.IsActive)
            ExpandBoundingBox(ref body.collisionInformation.boundingBox);
    }

    private FixVector3 ComputeRelativeVelocity(in SupportData support)
    {
        if (support.Entity is not { } entity)
            return body.linearVelocity;

        // Another character may be jumping off the same body.
        bool shared = entity.isDynamic;
        if (shared)
            entity.Locker.Enter();
        var velocity = Toolbox.GetVelocityOfPoint(
            support.Position,
            entity.Position,
            entity.linearVelocity,
            entity.angularVelocity
        );
        if (shared)
            entity.Locker.Exit();
        return body.linearVelocity - velocity;
    }

    private void JumpOff(in SupportData support, FixVector3 relativeVelocity)
    {
        // Without traction, speed into the slope weakens the jump. That decides which slopes can be climbed by jumping.
        var (into, speed) = SupportFinder.HasTraction
            ? (Down, JumpSpeed + FixVector3.Dot(Down, relativeVelocity))
            : (support.Normal, SlidingJumpSpeed - FixVector3.Dot(support.Normal, relativeVelocity));
        ApplyJumpVelocity(support, into * -MathHelper.Max(speed, F64.C0));
        foreach (var pair in body.collisionInformation.pairs)
            pair.ClearContacts();
        SupportFinder.ClearSupportData();
    }

    private void ApplyJumpVelocity(in SupportData support, FixVector3 velocityChange)
    {
        body.LinearVelocity += velocityChange;
        if (support.Entity is not { IsDynamic: true } entity)
            return;
        entity.Locker.Enter();
        try
        {
            entity.LinearMomentum += velocityChange * JumpForceFactor * -body.mass;
        }
        finally
        {
            entity.Locker.Exit();
        }
    }

    private void SetMovementTargets()
    {
        var constraint = HorizontalMotionConstraint;
        var (speed, force) = (AirSpeed, AirForce);
        constraint.MovementMode = MovementMode.Floating;
        if (SupportFinder.HasSupport)
        {
            (speed, force) = GetGroundTargets(SupportFinder.HasTraction);
            constraint.MovementMode = SupportFinder.HasTraction ? MovementMode.Traction : MovementMode.Sliding;
        }
        constraint.TargetSpeed = speed * SpeedScale;
        constraint.MaximumForce = force;
    }
}
