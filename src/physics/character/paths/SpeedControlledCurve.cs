namespace Kelvane.Physics.Character.Paths;

/// <summary>One row of the table that re-times a curve.</summary>
public struct SpeedControlledCurveSample
{
    /// <summary>The path time: distance over speed, summed from the start.</summary>
    public Fix64 Wrapped;

    /// <summary>The inner curve's time.</summary>
    public Fix64 SpeedControlled;
}

/// <summary>Re-times a curve so that it is travelled at a given speed, starting at time 0.</summary>
/// <remarks>
/// The curve is measured on construction and when <see cref="Curve"/> or <see cref="SamplesPerInterval"/> is set.
/// Changes of its points or of the speed go unnoticed until then.
/// </remarks>
public abstract class SpeedControlledCurve<T> : Path<T>
{
    private protected const int DefaultSamplesPerInterval = 10;

    private readonly List<SpeedControlledCurveSample> samples = [];
    private Curve<T>? curve;
    private int samplesPerInterval;

    protected SpeedControlledCurve() { }

    protected SpeedControlledCurve(Curve<T> curve)
        : this(curve, DefaultSamplesPerInterval) { }

    /// <summary>Does not measure the curve, because the subclass has no speed yet.</summary>
    protected SpeedControlledCurve(Curve<T> curve, int samplesPerInterval)
    {
        this.curve = curve;
        this.samplesPerInterval = samplesPerInterval;
    }

    public Curve<T>? Curve
    {
        get => curve;
        set
        {
            curve = value;
            if (curve != null)
                ResampleCurve();
        }
    }

    /// <summary>How many samples lie between two control points.</summary>
    public int SamplesPerInterval
    {
        get => samplesPerInterval;
        set
        {
            samplesPerInterval = value;
            if (curve != null)
                ResampleCurve();
        }
    }

    /// <summary>Only stored: the inner curve's behaviour applies.</summary>
    public CurveEndpointBehavior PostLoop { get; set; }

    /// <inheritdoc cref="PostLoop"/>
    public CurveEndpointBehavior PreLoop { get; set; }

    public override void Evaluate(Fix64 time, out T value) => Evaluate(time, out value, out _);

    public void Evaluate(Fix64 time, out T value, out Fix64 innerTime)
    {
        innerTime = GetInnerTime(time);
        curve!.Evaluate(innerTime, out value);
    }

    public override void GetPathBoundsInformation(out Fix64 startingTime, out Fix64 endingTime) =>
        (startingTime, endingTime) = (F64.C0, samples.Count > 0 ? samples[^1].Wrapped : F64.C0);

    /// <summary>The inner curve's time at a time of this path.</summary>
    public Fix64 GetInnerTime(Fix64 time)
    {
        if (curve == null)
            throw new InvalidOperationException(
                "SpeedControlledCurve's internal curve is null; "
                    + "ensure that its curve property is set prior to evaluation."
            );
        if (samples.Count == 0)
            return F64.C0;
        GetPathBoundsInformation(out var start, out var end);
        if (start == end)
            return samples[0].SpeedControlled;

        time = Curve<T>.ModifyTime(time, start, end, curve.PreLoop, curve.PostLoop);
        int index = TimeSearch.LastBefore(samples, time, static sample => sample.Wrapped);
        var (before, after) = (samples[index], samples[Math.Min(index + 1, samples.Count - 1)]);
        var duration = after.Wrapped - before.Wrapped;
        var weight = duration == F64.C0 ? F64.C0 : (time - before.Wrapped) / duration;
        return (F64.C1 - weight) * before.SpeedControlled + weight * after.SpeedControlled;
    }

    /// <summary>The distance per unit of path time, at a time of the inner curve.</summary>
    public abstract Fix64 GetSpeedAtCurveTime(Fix64 time);

    protected abstract Fix64 GetDistance(T start, T end);

    /// <summary>Walks the curve in chords, each at the speed of its start. One at speed zero takes no time.</summary>
    protected void ResampleCurve()
    {
        samples.Clear();
        curve!.GetCurveBoundsInformation(out _, out _, out int minIndex, out int maxIndex);
        if (minIndex < 0 || maxIndex < 0)
            return;
        var points = curve.ControlPoints;
        Fix64 chords = samplesPerInterval + 1;
        var weightStep = F64.C1 / chords;
        var pathTime = F64.C0;
        var current = points[minIndex].Value;
        var speed = GetSpeedAtCurveTime(points[minIndex].Time);
        for (int i = minIndex; i < maxIndex; i++)
        {
            var innerTime = points[i].Time;
            var timeStep = (points[i + 1].Time - innerTime) / chords;
            WalkTo(points[i].Value, innerTime);
            speed = GetSpeedAtCurveTime(innerTime);
            for (int j = 1; j <= samplesPerInterval; j++)
            {
                innerTime += timeStep;
                curve.Evaluate(i, weightStep * j, out var next);
                WalkTo(next, innerTime);
                speed = GetSpeedAtCurveTime(innerTime);
            }
        }
        WalkTo(points[maxIndex].Value, points[maxIndex].Time);

        void WalkTo(T next, Fix64 innerTime)
        {
            if (speed != F64.C0)
                pathTime += GetDistance(current, next) / speed;
            current = next;
            samples.Add(new() { Wrapped = pathTime, SpeedControlled = innerTime });
        }
    }

    private protected static Fix64 AngleBetween(FixQuaternion start, FixQuaternion end)
    {
        var difference = FixQuaternion.Conjugate(end) * start;
        return FixQuaternion.GetAngleFromQuaternion(ref difference);
    }
}
