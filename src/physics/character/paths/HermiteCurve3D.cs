namespace Kelvane.Physics.Character.Paths;

/// <summary>A cubic curve through positions, with tangents that a subclass derives from them.</summary>
/// <remarks>Tangents are not rescaled by a segment's duration. Every change of a point rebuilds them all.</remarks>
public abstract class HermiteCurve3D : Curve<FixVector3>
{
    /// <summary>The tangent of each control point.</summary>
    public List<FixVector3> Tangents { get; } = [];

    public override void Evaluate(int controlPointIndex, Fix64 weight, out FixVector3 value) =>
        value = FixVector3.Hermite(
            ControlPoints[controlPointIndex].Value,
            Tangents[controlPointIndex],
            ControlPoints[controlPointIndex + 1].Value,
            Tangents[controlPointIndex + 1],
            weight
        );

    protected internal override void ControlPointAdded(CurveControlPoint<FixVector3> curveControlPoint, int index) =>
        RebuildTangents();

    protected internal override void ControlPointRemoved(
        CurveControlPoint<FixVector3> curveControlPoint,
        int oldIndex
    ) => RebuildTangents();

    protected internal override void ControlPointTimeChanged(
        CurveControlPoint<FixVector3> curveControlPoint,
        int oldIndex,
        int newIndex
    ) => RebuildTangents();

    protected internal override void ControlPointValueChanged(CurveControlPoint<FixVector3> curveControlPoint) =>
        RebuildTangents();

    /// <summary>Appends the tangents, in the order of the points, to the emptied list.</summary>
    protected abstract void ComputeTangents();

    /// <summary>The scaled average velocity from one point to another; zero if they share a time.</summary>
    private protected FixVector3 Slope(int from, int to, Fix64 scale)
    {
        var duration = ControlPoints[to].Time - ControlPoints[from].Time;
        return duration == F64.C0
            ? default
            : (ControlPoints[to].Value - ControlPoints[from].Value) * (scale / duration);
    }

    private void RebuildTangents()
    {
        Tangents.Clear();
        ComputeTangents();
    }
}
