namespace Kelvane.Physics.Character.Paths;

/// <summary>Holds each value up to and including the next point's time, so the last point only marks the end.</summary>
public class StepCurve1D : PiecewiseCurve<Fix64>
{
    public override void Evaluate(int controlPointIndex, Fix64 weight, out Fix64 value) =>
        value = ControlPoints[controlPointIndex].Value;
}
