/*
 * Supplies the distance measure with which the base classes pace a position curve.
 */
namespace Kelvane.Physics.Character.Paths;

/// <summary>Moves along a position curve at one speed.</summary>
public class ConstantLinearSpeedCurve(Fix64 speed, Curve<FixVector3> curve, int sampleCount)
    : ConstantSpeedCurve<FixVector3>(speed, curve, sampleCount)
{
    public ConstantLinearSpeedCurve(Fix64 speed, Curve<FixVector3> curve)
        : this(speed, curve, DefaultSamplesPerInterval) { }

    /// <summary>
    /// A straight chord, so it comes out shorter than the path wherever the curve bends in between.
    /// </summary>
    protected override Fix64 GetDistance(FixVector3 start, FixVector3 end) => FixVector3.Distance(start, end);
}
