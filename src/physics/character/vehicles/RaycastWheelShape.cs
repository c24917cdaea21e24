namespace Kelvane.Physics.Character.Vehicles;

/// <summary>
/// A wheel that touches the ground at the end of a ray. The suspension's length reaches to the ground.
/// </summary>
public class RaycastWheelShape(Fix64 graphicalRadius, FixMatrix localGraphicTransform)
    : CastWheelShape(localGraphicTransform)
{
    /// <summary>Affects only how the wheel spins and where it is drawn.</summary>
    public override Fix64 Radius
    {
        get;
        set
        {
            field = MathHelper.Max(value, F64.C0);
            Initialize();
        }
    } = MathHelper.Max(graphicalRadius, F64.C0);

    private protected override Fix64 CentreDistance => Suspension.CurrentLength - Radius;

    private protected override FixVector3 SpinAxis =>
        FixVector3.Cross(Wheel!.LocalForwardDirection, Suspension.LocalDirection);

    private protected override bool Cast(Collidable candidate, out RayHit hit, out Fix64 length)
    {
        var ray = new FixRay(Suspension.WorldAttachmentPoint, Suspension.WorldDirection);
        bool found = candidate.RayCast(ray, Suspension.RestLength, out hit);
        length = hit.T;
        return found;
    }

    private protected override BoundingBox GetCastBounds() => default;

    private protected override void TurnDetector(Entity chassis) =>
        Detector.OrientationMatrix = chassis.orientationMatrix;
}
