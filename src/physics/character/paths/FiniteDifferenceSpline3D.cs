namespace Kelvane.Physics.Character.Paths;

/// <summary>
/// A spline through all its points, whose tangents average the velocities of the segments on both sides.
/// </summary>
/// <remarks>An end point has only one side and so gets half its velocity. Two points give a straight line.</remarks>
public class FiniteDifferenceSpline3D : HermiteCurve3D
{
    public override void GetCurveIndexBoundsInformation(out int minIndex, out int maxIndex) =>
        SpanAllPoints(out minIndex, out maxIndex);

    protected override void ComputeTangents()
    {
        int count = ControlPoints.Count;
        if (count == 2)
        {
            var chord = ControlPoints[1].Value - ControlPoints[0].Value;
            Tangents.Add(chord);
            Tangents.Add(chord);
            return;
        }
        var before = FixVector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var after = i + 1 < count ? Slope(i, i + 1, F64.C0p5) : FixVector3.Zero;
            Tangents.Add(before + after);
            before = after;
        }
    }
}
