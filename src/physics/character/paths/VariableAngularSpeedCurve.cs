namespace Kelvane.Physics.Character.Paths;

/// <summary>Turns through an orientation curve at a varying speed, in radians per unit of time.</summary>
public class VariableAngularSpeedCurve(Path<Fix64> speedCurve, Curve<FixQuaternion> curve, int sampleCount)
    : VariableSpeedCurve<FixQuaternion>(speedCurve, curve, sampleCount)
{
    public VariableAngularSpeedCurve(Path<Fix64> speedCurve, Curve<FixQuaternion> curve)
        : this(speedCurve, curve, DefaultSamplesPerInterval) { }

    protected override Fix64 GetDistance(FixQuaternion start, FixQuaternion end) => AngleBetween(start, end);
}
