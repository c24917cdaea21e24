/*
 * Supplies straight-line distance as the chord length that the base class divides by speed to get
 * path time, with the first measurement made during construction.
 */
namespace Kelvane.Physics.Character.Paths;

/// <summary>Moves along a position curve at a varying speed.</summary>
public class VariableLinearSpeedCurve(Path<Fix64> speedCurve, Curve<FixVector3> curve, int sampleCount)
    : VariableSpeedCurve<FixVector3>(speedCurve, curve, sampleCount)
{
    public VariableLinearSpeedCurve(Path<Fix64> speedCurve, Curve<FixVector3> curve)
        : this(speedCurve, curve, DefaultSamplesPerInterval) { }

    protected override Fix64 GetDistance(FixVector3 start, FixVector3 end) => FixVector3.Distance(start, end);
}
