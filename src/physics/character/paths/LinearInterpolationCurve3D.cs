namespace Kelvane.Physics.Character.Paths;

/// <summary>Straight lines from each position to the next.</summary>
public class LinearInterpolationCurve3D : PiecewiseCurve<FixVector3>
{
    public override void Evaluate(int controlPointIndex, Fix64 weight, out FixVector3 value)
    {
        var (start, end) = (ControlPoints[controlPointIndex].Value, ControlPoints[controlPointIndex + 1].Value);
        FixVector3.Lerp(ref start, ref end, weight, out value);
    }
}
