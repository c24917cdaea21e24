/*
 * Gives the shared character logic a cylinder body, two stepping and stance helpers, and speeds
 * that depend on stance. The constructor builds the body first, since the base constructor wires
 * its constraints and support finder to it, and the helpers then share those same objects. In a
 * step, the base class calls UpdateFooting under the pair locks, then GetGroundTargets if there is
 * support. UpdateFooting mends contact normals, lets the base find support and jump, then may
 * teleport the body for a step or a stance change. Each teleport refreshes contacts and support,
 * so later code works from the new place.
 */
using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Physics.Character.Controllers;

/// <summary>
/// An upright cylinder that walks, jumps, climbs steps and crouches. Add the controller, not its body.
/// </summary>
public class CharacterController : CharacterControllerBase
{
    private FixVector3 viewDirection = Forward;

    /// <summary>Slopes are in radians. An absent argument takes the value for a person of 1.7 m.</summary>
    public CharacterController(
        FixVector3 position,
        Fix64? height = null,
        Fix64? crouchingHeight = null,
        Fix64? proneHeight = null,
        Fix64? radius = null,
        Fix64? margin = null,
        Fix64? mass = null,
        Fix64? maximumTractionSlope = null,
        Fix64? maximumSupportSlope = null,
        Fix64? standingSpeed = null,
        Fix64? crouchingSpeed = null,
        Fix64? proneSpeed = null,
        Fix64? tractionForce = null,
        Fix64? slidingSpeed = null,
        Fix64? slidingForce = null,
        Fix64? airSpeed = null,
        Fix64? airForce = null,
        Fix64? jumpSpeed = null,
        Fix64? slidingJumpSpeed = null,
        Fix64? maximumGlueForce = null
    )
        : base(
            CreateBody(position, height ?? 1.7m, crouchingHeight ??= 1.19m, radius ?? 0.6m, margin ?? 0.1m, mass ?? 10),
            maximumTractionSlope,
            maximumSupportSlope,
            maximumGlueForce
        )
    {
        HorizontalMotionConstraint.PositionAnchorDistanceThreshold = Body.Radius * F64.C0p25;
        // Both managers take objects that the base constructor creates, so they can only be built
        // here. The crouching height has a value by now, because the ??= in the base call filled
        // it in.
        StepManager = new(Body, ContactCategorizer, SupportFinder, QueryManager, HorizontalMotionConstraint);
        StanceManager = new(Body, crouchingHeight.Value, proneHeight ?? 0.51m, QueryManager, SupportFinder);
        StandingSpeed = standingSpeed ?? 8;
        CrouchingSpeed = crouchingSpeed ?? 3;
        ProneSpeed = proneSpeed ?? 1.5m;
        SetForcesAndSpeeds(tractionForce, slidingSpeed, slidingForce, airSpeed, airForce, jumpSpeed, slidingJumpSpeed);
    }

    /// <summary>
    /// The cast holds because the constructor passes the base only what CreateBody returns, and the
    /// field is read-only.
    /// </summary>
    public Cylinder Body => (Cylinder)body;

    public StepManager StepManager { get; }

    public StanceManager StanceManager { get; }

    public Fix64 StandingSpeed
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    public Fix64 CrouchingSpeed
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    public Fix64 ProneSpeed
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    public Fix64 BodyRadius
    {
        get => Body.Radius;
        set
        {
            // The throw comes before the assignment, so a rejected radius leaves the body and the
            // query shapes as they were.
            Body.Radius = value > F64.C0 ? value : throw new ArgumentException("Radius must be positive.");
            StanceManager.UpdateQueryShapes();
        }
    }

    /// <summary>How far the rims of the cylinder are rounded off.</summary>
    public Fix64 CollisionMargin
    {
        get => Body.CollisionInformation.Shape.CollisionMargin;
        set
        {
            if (value <= F64.C0)
                throw new ArgumentException("Collision margin must be positive.");
            Body.CollisionInformation.Shape.CollisionMargin = value;
            StanceManager.UpdateQueryShapes();
        }
    }

    /// <summary>Setting it turns the body. A vector too short to have a direction keeps the current one.</summary>
    public override FixVector3 Down
    {
        get => body.orientationMatrix.Down;
        set
        {
            var down = value.LengthSquared() < Toolbox.Epsilon ? Down : Normalize(value);
            var from = Toolbox.DownVector;
            // The rotation is measured from the world's down and not from the current orientation,
            // so setting the same value twice does not turn the body further.
            FixQuaternion.GetQuaternionBetweenNormalizedVectors(ref from, ref down, out var rotation);
            body.Rotation = rotation;
        }
    }

    /// <summary>Stored as a unit vector. A vector too short to have a direction gives some horizontal one.</summary>
    public override FixVector3 ViewDirection
    {
        get => viewDirection;
        set
        {
            if (value.LengthSquared() <= F64.C1em7)
                value = Cross(Down, Toolbox.UpVector);
            // The first cross product vanishes when Down is parallel to the world's up axis, as it
            // is for an unturned body. Crossing with forward then gives a sideways vector.
            if (value.LengthSquared() <= F64.C1em7)
                value = Cross(Down, Toolbox.ForwardVector);
            viewDirection = Normalize(value);
        }
    }

    private protected override void UpdateFooting(Fix64 dt)
    {
        // Must come before the base call, which sorts contacts into traction and support by their
        // normals.
        CorrectContacts();
        base.UpdateFooting(dt);
        // Stepping up is tried only if stepping down fails, so one update takes at most one step.
        // The base call has already handled the jump, which clears the support.
        if (StepManager.TryToStepDown(out var position) || StepManager.TryToStepUp(out position))
            TeleportToPosition(position, dt);
        if (StanceManager.UpdateStance(out position))
            TeleportToPosition(position, dt);
    }

    private protected override (Fix64 Speed, Fix64 Force) GetGroundTargets(bool hasTraction)
    {
        var speed = StanceManager.CurrentStance switch
        {
            Stance.Crouching => CrouchingSpeed,
            Stance.Prone => ProneSpeed,
            _ => StandingSpeed,
        };
        // Sliding takes the lower of each pair. With the defaults, a standing character slides at
        // 6 instead of 8, a prone one stays at 1.5, and the force drops from 1000 to 50.
        return hasTraction
            ? (speed, TractionForce)
            : (MathHelper.Min(speed, SlidingSpeed), MathHelper.Min(TractionForce, SlidingForce));
    }

    // Vertically a step or the room to stand up in, and sideways the nudge onto a step.
    private protected override void ExpandBoundingBox(ref BoundingBox box)
    {
        var down = Down;
        var vertical = MathHelper.Max(StepManager.MaximumStepHeight, StanceManager.StandingHeight - Body.Height);
        var squares = down * down;
        // For a unit down, each component is the reach along that axis of a unit disc
        // perpendicular to down. Down (0, -1, 0) gives (1, 0, 1).
        var sideways = new FixVector3(
            Fix64.Sqrt(squares.z + squares.y),
            Fix64.Sqrt(squares.z + squares.x),
            Fix64.Sqrt(squares.y + squares.x)
        );
        // Abs keeps the growth positive whichever way down points; a negative component would
        // shrink the box.
        var expansion = Abs(down * vertical) + sideways * (CollisionMargin * F64.C1p1);
        box.Min -= expansion;
        box.Max += expansion;
    }

    private static Cylinder CreateBody(
        FixVector3 position,
        Fix64 height,
        Fix64 crouchingHeight,
        Fix64 radius,
        Fix64 margin,
        Fix64 mass
    )
    {
        if (margin > radius || margin > crouchingHeight || margin > height)
            throw new ArgumentException("Margin must not be larger than the character's radius or height.");
        // IgnoreShapeChanges is set here because the margin changes the shape on the next line,
        // before the base constructor sets the flag.
        var body = new Cylinder(position, height, radius, mass) { IgnoreShapeChanges = true };
        body.CollisionInformation.Shape.CollisionMargin = margin;
        return body;
    }

    /// <summary>
    /// Flattens normals under the body that a persistent manifold keeps steeper than the geometry now is.
    /// </summary>
    private void CorrectContacts()
    {
        var down = Down;
        // The core is the cylinder shrunk by the margin. With the default sizes its bottom disc
        // lies 0.75 below the centre and has a radius of 0.5.
        var bottomHeight = Body.Height * F64.C0p5 - CollisionMargin;
        var innerRadius = Body.Radius - CollisionMargin;
        foreach (var pair in body.collisionInformation.pairs)
        {
            foreach (var info in pair.Contacts)
                CorrectContact(info.Contact, down, bottomHeight, innerRadius);
        }
    }

    // The true normal runs from the nearest point of the core's bottom disc to the contact.
    private void CorrectContact(Contact contact, FixVector3 down, Fix64 bottomHeight, Fix64 innerRadius)
    {
        var offset = contact.Position - body.Position;
        var belowCentre = Dot(offset, down);
        if (belowCentre <= bottomHeight)
            return;
        var horizontal = offset - down * belowCentre;
        // Clamps the point to the disc. With the default sizes, a contact 0.85 down and 0.55 out
        // is measured from 0.5 out, so its normal has 0.1 down and 0.05 sideways, a cosine of
        // about 0.89.
        if (horizontal.LengthSquared() > innerRadius * innerRadius)
            horizontal *= innerRadius / horizontal.Length();
        var normal = offset - (down * bottomHeight + horizontal);
        if (normal.LengthSquared() <= Toolbox.Epsilon)
            return;
        normal.Normalize();
        // Only a normal closer to vertical replaces the old one. Abs is needed because a contact's
        // normal may point either way along down.
        if (Dot(normal, down) <= Fix64.Abs(Dot(contact.Normal, down)))
            return;
        // Needs the old normal and may change the new one through ref, so it has to run before the
        // assignment below.
        contact.PenetrationDepth *= SupportFinder.TurnToward(ref normal, contact.Normal);
        contact.Normal = normal;
    }

    /// <summary>Moves the body and finds its contacts and support anew, without waiting for the next step.</summary>
    private void TeleportToPosition(FixVector3 newPosition, Fix64 dt)
    {
        body.Position = newPosition;
        // The pair updates below read the collidable's transform, which would otherwise still
        // describe the old position.
        body.collisionInformation.UpdateWorldTransform(ref newPosition, ref body.orientation);
        foreach (var pair in body.collisionInformation.pairs)
        {
            if (pair.CollisionRule > CollisionRule.NoSolver)
                continue;
            // Contacts found at the old position must not survive into the new manifold.
            pair.ClearContacts();
            pair.UpdateCollision(dt);
        }
        SupportFinder.UpdateSupports(HorizontalMotionConstraint.MovementDirection3d);
    }
}
