/*
 * Sweeps a cylinder along the suspension to find the ground, with the matching loop over
 * candidates left to the base class. Cast builds the start pose from the wheel orientation, the
 * optional steering and the chassis orientation. The base class sizes the detector box from
 * GetCastBounds, and TurnDetector gives that box the same steering as the cast.
 */
namespace Kelvane.Physics.Character.Vehicles;

/// <summary>A wheel that is swept as a cylinder. The suspension's length reaches to the wheel's centre.</summary>
public class CylinderCastWheelShape(
    Fix64 radius,
    Fix64 width,
    FixQuaternion localWheelOrientation,
    FixMatrix localGraphicTransform,
    bool includeSteeringTransformInCast
) : CastWheelShape(localGraphicTransform)
{
    private readonly CylinderShape shape = new(width, radius);

    public override Fix64 Radius
    {
        get => shape.Radius;
        set
        {
            shape.Radius = MathHelper.Max(value, F64.C0);
            // The detector's size comes from the cylinder's bounds, so it is worked out again
            // whenever the radius changes.
            Initialize();
        }
    }

    public Fix64 Width
    {
        get => shape.Height;
        set
        {
            shape.Height = MathHelper.Max(value, F64.C0);
            Initialize();
        }
    }

    /// <summary>Turns the cylinder's y axis into the axle, in the chassis's frame and before steering.</summary>
    public FixQuaternion LocalWheelOrientation { get; set; } = localWheelOrientation;

    /// <summary>Whether the swept cylinder and the detector turn with the steering.</summary>
    public bool IncludeSteeringTransformInCast { get; set; } = includeSteeringTransformInCast;

    private protected override Fix64 CentreDistance => Suspension.CurrentLength;

    private protected override FixVector3 SpinAxis => FixQuaternion.Transform(Toolbox.UpVector, LocalWheelOrientation);

    private FixQuaternion Steering =>
        IncludeSteeringTransformInCast
            ? FixQuaternion.CreateFromAxisAngle(Suspension.LocalDirection, SteeringAngle)
            : FixQuaternion.Identity;

    private protected override bool Cast(Collidable candidate, out RayHit hit, out Fix64 length)
    {
        // Rotations apply from left to right: wheel to chassis frame, then steering, then the
        // chassis's turn into the world.
        var steered = FixQuaternion.Concatenate(LocalWheelOrientation, Steering);
        var start = new RigidTransform(
            Suspension.WorldAttachmentPoint,
            FixQuaternion.Concatenate(steered, Chassis!.orientation)
        );
        var sweep = Suspension.WorldDirection * Suspension.RestLength;
        bool found = candidate.ConvexCast(shape, ref start, ref sweep, out hit);
        // The hit's T is a fraction of the sweep, so T = 0.25 with a rest length of 0.8 gives a
        // length of 0.2.
        length = hit.T * Suspension.RestLength;
        // A normal that points along the sweep is reversed, so that it faces from the ground
        // toward the wheel.
        if (FixVector3.Dot(hit.Normal, Suspension.WorldDirection) > F64.C0)
            hit.Normal = -hit.Normal;
        return found;
    }

    private protected override BoundingBox GetCastBounds()
    {
        // Steering is left out here because TurnDetector applies it to the whole box.
        var transform = new RigidTransform(LocalWheelOrientation);
        shape.GetBoundingBox(ref transform, out var box);
        return box;
    }

    private protected override void TurnDetector(Entity chassis) =>
        Detector.Rotation = FixQuaternion.Concatenate(Steering, chassis.orientation);
}
