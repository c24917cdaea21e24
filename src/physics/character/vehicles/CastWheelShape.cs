namespace Kelvane.Physics.Character.Vehicles;

/// <summary>A wheel shape that finds the ground by casting something along the suspension.</summary>
public abstract class CastWheelShape : WheelShape
{
    private protected CastWheelShape(FixMatrix localGraphicTransform) => LocalGraphicTransform = localGraphicTransform;

    private protected WheelSuspension Suspension => Wheel!.Suspension;

    /// <summary>The distance from the attachment point to the wheel's centre.</summary>
    private protected abstract Fix64 CentreDistance { get; }

    /// <summary>The axle in the chassis's frame, before steering.</summary>
    private protected abstract FixVector3 SpinAxis { get; }

    /// <summary>Uses the chassis's interpolated pose, so that the wheel moves smoothly between steps.</summary>
    public override void UpdateWorldTransform()
    {
        var pose = Chassis!.BufferedStates.InterpolatedStates;
        var orientation = Matrix3x3.ToMatrix4X4(pose.OrientationMatrix);
        var localPoint = Suspension.LocalAttachmentPoint + Chassis.CollisionInformation.LocalPosition;
        var attachment = FixMatrix.TransformNormal(localPoint, orientation) + pose.Position;
        var direction = FixMatrix.TransformNormal(Suspension.LocalDirection, orientation);

        var spin = FixMatrix.CreateFromAxisAngle(SpinAxis, SpinAngle);
        var transform = LocalGraphicTransform * spin * steeringTransform * orientation;
        transform.Translation += attachment + direction * CentreDistance;
        WorldTransform = transform;
    }

    protected internal override bool FindSupport(
        out FixVector3 location,
        out FixVector3 normal,
        out Fix64 suspensionLength,
        out Collidable? supportCollidable,
        out Entity? entity,
        out FixMaterial? material
    )
    {
        location = normal = Toolbox.NoVector;
        suspensionLength = Fix64.MaxValue;
        supportCollidable = null;
        foreach (var candidate in Detector.CollisionInformation.OverlappedCollidables)
        {
            if (
                CollisionRules.CollisionRuleCalculator(this, candidate) == CollisionRule.Normal
                && Cast(candidate, out var hit, out var length)
                && length < suspensionLength
            )
                (location, normal, suspensionLength, supportCollidable) = (hit.Location, hit.Normal, length, candidate);
        }
        entity = (supportCollidable as EntityCollidable)?.Entity;
        material = entity != null ? entity.Material : (supportCollidable as IMaterialOwner)?.Material;
        if (supportCollidable == null)
            return false;

        // A cast that starts inside the ground has no surface to take a normal from.
        normal =
            suspensionLength > F64.C0 ? FixVector3.Normalize(HitNormal.Squarable(normal)) : -Suspension.WorldDirection;
        return true;
    }

    protected internal override void Initialize()
    {
        if (Wheel?.Suspension is not { } suspension)
            return;
        var box = GetCastBounds();
        var travel = suspension.LocalDirection * suspension.RestLength;
        Toolbox.ExpandBoundingBox(ref box, ref travel);
        var size = box.Max - box.Min;
        (Detector.Width, Detector.Height, Detector.Length) = (size.x, size.y, size.z);
    }

    protected internal override void UpdateDetectorPosition()
    {
        var chassis = Chassis!;
        var centre = Suspension.WorldAttachmentPoint + Suspension.WorldDirection * Suspension.RestLength * F64.C0p5;
        Detector.Position = centre;
        TurnDetector(chassis);
        Detector.LinearVelocity = Toolbox.GetVelocityOfPoint(
            centre,
            chassis.Position,
            chassis.linearVelocity,
            chassis.angularVelocity
        );
        Detector.AngularVelocity = chassis.angularVelocity;
    }

    /// <summary>Casts over the whole rest length, and gives the suspension's length at the hit.</summary>
    private protected abstract bool Cast(Collidable candidate, out RayHit hit, out Fix64 length);

    /// <summary>The box of what is cast, about the origin of the chassis's frame.</summary>
    private protected abstract BoundingBox GetCastBounds();

    private protected abstract void TurnDetector(Entity chassis);
}
