namespace Kelvane.Physics.Character.Paths;

/// <summary>Travels a curve at a speed that depends on the curve's own time.</summary>
public abstract class VariableSpeedCurve<T> : SpeedControlledCurve<T>
{
    protected VariableSpeedCurve(Path<Fix64> speedCurve, Curve<T> curve, int sampleCount = DefaultSamplesPerInterval)
        : base(curve, sampleCount)
    {
        SpeedCurve = speedCurve;
        ResampleCurve();
    }

    /// <summary>Takes effect when the curve is next measured.</summary>
    public Path<Fix64> SpeedCurve { get; set; }

    public override Fix64 GetSpeedAtCurveTime(Fix64 time) => SpeedCurve.Evaluate(time);
}
