/*
 * Spherically interpolates between a control point and the one after it, so the index given must
 * not be that of the last point.
 */
namespace Kelvane.Physics.Character.Paths;

/// <summary>Even turns from each orientation to the next.</summary>
public class QuaternionSlerpCurve : PiecewiseCurve<FixQuaternion>
{
    public override void Evaluate(int controlPointIndex, Fix64 weight, out FixQuaternion value) =>
        value = FixQuaternion.Slerp(
            ControlPoints[controlPointIndex].Value,
            ControlPoints[controlPointIndex + 1].Value,
            weight
        );
}
