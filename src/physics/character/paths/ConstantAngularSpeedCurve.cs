namespace Kelvane.Physics.Character.Paths;

/// <summary>Turns through an orientation curve at one speed, in radians per unit of time.</summary>
public class ConstantAngularSpeedCurve(Fix64 speed, Curve<FixQuaternion> curve, int sampleCount)
    : ConstantSpeedCurve<FixQuaternion>(speed, curve, sampleCount)
{
    public ConstantAngularSpeedCurve(Fix64 speed, Curve<FixQuaternion> curve)
        : this(speed, curve, DefaultSamplesPerInterval) { }

    protected override Fix64 GetDistance(FixQuaternion start, FixQuaternion end) => AngleBetween(start, end);
}
