namespace Kelvane.Physics.Character.Paths;

/// <summary>A curve over all its points in which each segment depends only on its two ends.</summary>
public abstract class PiecewiseCurve<T> : Curve<T>
{
    public override void GetCurveIndexBoundsInformation(out int minIndex, out int maxIndex) =>
        SpanAllPoints(out minIndex, out maxIndex);

    protected internal override void ControlPointAdded(CurveControlPoint<T> curveControlPoint, int index) { }

    protected internal override void ControlPointRemoved(CurveControlPoint<T> curveControlPoint, int oldIndex) { }

    protected internal override void ControlPointTimeChanged(
        CurveControlPoint<T> curveControlPoint,
        int oldIndex,
        int newIndex
    ) { }

    protected internal override void ControlPointValueChanged(CurveControlPoint<T> curveControlPoint) { }
}
