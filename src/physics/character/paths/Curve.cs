namespace Kelvane.Physics.Character.Paths;

/// <summary>What a curve gives outside its time span.</summary>
public enum CurveEndpointBehavior
{
    /// <summary>The curve repeats. Its end time already gives the start value.</summary>
    Wrap,

    /// <summary>The curve stays at the nearer end.</summary>
    Clamp,

    /// <summary>The curve runs back and forth.</summary>
    Mirror,
}

/// <summary>A path through control points. A time exactly on a point belongs to the segment before it.</summary>
public abstract class Curve<T> : Path<T>
{
    protected Curve() => ControlPoints = new(this);

    public CurveControlPointList<T> ControlPoints { get; }

    /// <summary>The behaviour from the end of the span on.</summary>
    public CurveEndpointBehavior PostLoop { get; set; }

    /// <summary>The behaviour before the span.</summary>
    public CurveEndpointBehavior PreLoop { get; set; }

    /// <summary>Maps a time into an interval.</summary>
    public static Fix64 ModifyTime(
        Fix64 time,
        Fix64 intervalBegin,
        Fix64 intervalEnd,
        CurveEndpointBehavior preLoop,
        CurveEndpointBehavior postLoop
    )
    {
        if (time >= intervalBegin && time < intervalEnd)
            return time;
        var (behavior, near, far) =
            time < intervalBegin ? (preLoop, intervalBegin, intervalEnd) : (postLoop, intervalEnd, intervalBegin);
        var (overshoot, length) = (time - near, intervalEnd - intervalBegin);
        return behavior switch
        {
            CurveEndpointBehavior.Wrap => far + overshoot % length,
            CurveEndpointBehavior.Clamp => near,
            CurveEndpointBehavior.Mirror when FitsOddTimes(length, overshoot) => far + overshoot % length,
            CurveEndpointBehavior.Mirror => near - overshoot % length,
            _ => time,
        };
    }

    /// <summary>A curve that has too few points to be defined gives the default value.</summary>
    public override void Evaluate(Fix64 time, out T value)
    {
        GetCurveBoundsInformation(out var firstTime, out var lastTime, out int minIndex, out int maxIndex);
        if (minIndex < 0 || maxIndex < 0)
        {
            value = default!;
            return;
        }
        time = ModifyTime(time, firstTime, lastTime, PreLoop, PostLoop);
        int index = GetPreviousIndex(time);
        if (minIndex == maxIndex || index >= maxIndex)
        {
            value = ControlPoints[maxIndex].Value;
            return;
        }
        var start = ControlPoints[index].Time;
        var duration = ControlPoints[index + 1].Time - start;
        Evaluate(index, duration < Toolbox.Epsilon ? F64.C0 : (time - start) / duration, out value);
    }

    public override void GetPathBoundsInformation(out Fix64 startingTime, out Fix64 endingTime) =>
        GetCurveBoundsInformation(out startingTime, out endingTime, out _, out _);

    /// <summary>The value on one segment, with the weight running from 0 at its point to 1 at the next.</summary>
    public abstract void Evaluate(int controlPointIndex, Fix64 weight, out T value);

    /// <summary>The first and last point between which the curve is defined; both −1 while it is not.</summary>
    public abstract void GetCurveIndexBoundsInformation(out int minIndex, out int maxIndex);

    /// <summary>The index bounds and their times, which are 0 when the indices name no points.</summary>
    public void GetCurveBoundsInformation(
        out Fix64 firstIndexTime,
        out Fix64 lastIndexTime,
        out int minIndex,
        out int maxIndex
    )
    {
        GetCurveIndexBoundsInformation(out minIndex, out maxIndex);
        bool valid = minIndex >= 0 && maxIndex < ControlPoints.Count && maxIndex >= minIndex;
        firstIndexTime = valid ? ControlPoints[minIndex].Time : F64.C0;
        lastIndexTime = valid ? ControlPoints[maxIndex].Time : F64.C0;
    }

    /// <summary>The last point strictly before a time, or else the first point; −1 without any.</summary>
    public int GetPreviousIndex(Fix64 time) =>
        ControlPoints.Count == 0 ? -1 : TimeSearch.LastBefore(ControlPoints.list, time, static point => point.Time);

    internal void InternalControlPointTimeChanged(CurveControlPoint<T> controlPoint)
    {
        int oldIndex = ControlPoints.list.IndexOf(controlPoint);
        ControlPoints.list.RemoveAt(oldIndex);
        ControlPointTimeChanged(controlPoint, oldIndex, ControlPoints.InsertInOrder(controlPoint));
    }

    /// <summary>Like the other notifications, it is called once the list already shows the change.</summary>
    protected internal abstract void ControlPointAdded(CurveControlPoint<T> curveControlPoint, int index);

    protected internal abstract void ControlPointRemoved(CurveControlPoint<T> curveControlPoint, int oldIndex);

    protected internal abstract void ControlPointTimeChanged(
        CurveControlPoint<T> curveControlPoint,
        int oldIndex,
        int newIndex
    );

    protected internal abstract void ControlPointValueChanged(CurveControlPoint<T> curveControlPoint);

    private protected void SpanAllPoints(out int minIndex, out int maxIndex) =>
        (minIndex, maxIndex) = (ControlPoints.Count > 0 ? 0 : -1, ControlPoints.Count - 1);

    // Truncated on the raw values, like the remainder that goes with it. Division by zero gives the odd maximum.
    private static bool FitsOddTimes(Fix64 length, Fix64 distance) =>
        length == F64.C0 || distance.RawValue / length.RawValue % 2 != 0;
}
