namespace Kelvane.Physics.Character.Paths;

/// <summary>
/// A value that a curve passes at a time. While it is in that curve's list, the curve follows its changes.
/// </summary>
public class CurveControlPoint<T> : IComparable<CurveControlPoint<T>>
{
    private Fix64 time;
    private T value;

    public CurveControlPoint(Fix64 time, T value, Curve<T> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Curve = curve;
        this.time = time;
        this.value = value;
    }

    /// <summary>The curve that the point was made for.</summary>
    public Curve<T> Curve { get; }

    public Fix64 Time
    {
        get => time;
        set
        {
            time = value;
            if (IsInCurve)
                Curve.InternalControlPointTimeChanged(this);
        }
    }

    public T Value
    {
        get => value;
        set
        {
            this.value = value;
            if (IsInCurve)
                Curve.ControlPointValueChanged(this);
        }
    }

    private bool IsInCurve => Curve.ControlPoints.list.Contains(this);

    /// <summary>Orders points by time.</summary>
    public int CompareTo(CurveControlPoint<T>? other) => other is null ? 1 : time.CompareTo(other.time);
}
