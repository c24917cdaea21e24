namespace Kelvane.Physics.Character.Paths;

/// <summary>Straight lines from each position to the next.</summary>
public class LinearInterpolationCurve3D : PiecewiseCurve<FixVector3>
{
    /// <summary>A weight outside 0 to 1 gives the nearer end of the segment.</summary>
    public override void Evaluate(int controlPointIndex, Fix64 weight, out FixVector3 value) =>
        value = FixVector3.Lerp(
            ControlPoints[controlPointIndex].Value,
            ControlPoints[controlPointIndex + 1].Value,
            weight
        );
}
