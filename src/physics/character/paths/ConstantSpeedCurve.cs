namespace Kelvane.Physics.Character.Paths;

/// <summary>Travels a curve at one speed.</summary>
public abstract class ConstantSpeedCurve<T> : SpeedControlledCurve<T>
{
    protected ConstantSpeedCurve(Fix64 speed, Curve<T> curve, int sampleCount = DefaultSamplesPerInterval)
        : base(curve, sampleCount)
    {
        Speed = speed;
        ResampleCurve();
    }

    /// <summary>Takes effect when the curve is next measured.</summary>
    public Fix64 Speed { get; set; }

    public override Fix64 GetSpeedAtCurveTime(Fix64 time) => Speed;
}
