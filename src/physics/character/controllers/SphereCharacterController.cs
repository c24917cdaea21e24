namespace Kelvane.Physics.Character.Controllers;

/// <summary>A sphere that walks and jumps. It has no stances, and gets over small ledges by its shape alone.</summary>
public class SphereCharacterController : CharacterControllerBase
{
    // 0.15 for the default radius of 0.85.
    private static readonly Fix64 AnchorDistancePerRadius = 0.1764705882352941176470588235m;

    /// <summary>Slopes are in radians. An absent argument takes the value for a person of 1.7 m.</summary>
    public SphereCharacterController(
        FixVector3 position,
        Fix64? radius = null,
        Fix64? mass = null,
        Fix64? maximumTractionSlope = null,
        Fix64? maximumSupportSlope = null,
        Fix64? speed = null,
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
            new Sphere(position, radius ?? 0.85m, mass ?? 10),
            maximumTractionSlope,
            maximumSupportSlope,
            maximumGlueForce
        )
    {
        HorizontalMotionConstraint.PositionAnchorDistanceThreshold = Body.Radius * AnchorDistancePerRadius;
        Speed = speed ?? 8;
        SetForcesAndSpeeds(tractionForce, slidingSpeed, slidingForce, airSpeed, airForce, jumpSpeed, slidingJumpSpeed);
    }

    public Sphere Body => (Sphere)body;

    /// <summary>The speed aimed for on ground with traction. It does not cap the sliding speed.</summary>
    public Fix64 Speed
    {
        get;
        set => field = Setting.Nonnegative(value);
    }

    /// <summary>
    /// Steers only the jump and the bounding box; support is always judged by the body's orientation. A vector too
    /// short to have a direction is ignored.
    /// </summary>
    public override FixVector3 Down
    {
        get;
        set
        {
            if (value.LengthSquared() >= Toolbox.Epsilon)
                field = FixVector3.Normalize(value);
        }
    } = FixVector3.Down;

    /// <summary>Stored as given. It starts along −Z, unlike the cylinder character's.</summary>
    public override FixVector3 ViewDirection { get; set; } = FixVector3.Backward;

    private protected override (Fix64 Speed, Fix64 Force) GetGroundTargets(bool hasTraction) =>
        hasTraction ? (Speed, TractionForce) : (SlidingSpeed, SlidingForce);

    private protected override void ExpandBoundingBox(ref BoundingBox box)
    {
        var reach = Down * SupportFinder.MaximumAssistedDownStepHeight;
        Toolbox.ExpandBoundingBox(ref box, ref reach);
    }
}
