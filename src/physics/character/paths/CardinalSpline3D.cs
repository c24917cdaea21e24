namespace Kelvane.Physics.Character.Paths;

/// <summary>A spline whose tangents run parallel to the line between each point's neighbours.</summary>
/// <remarks>The first and last point only shape the curve, so it takes four to define it.</remarks>
public class CardinalSpline3D : HermiteCurve3D
{
    /// <summary>From 0 to 1, where the tangents vanish. It takes effect at the next change of the points.</summary>
    public Fix64 Tension
    {
        get;
        set => field = MathHelper.Clamp(value, F64.C0, F64.C1);
    }

    public override void GetCurveIndexBoundsInformation(out int minIndex, out int maxIndex) =>
        (minIndex, maxIndex) = ControlPoints.Count < 4 ? (-1, -1) : (1, ControlPoints.Count - 2);

    protected override void ComputeTangents()
    {
        Tangents.Add(FixVector3.Zero);
        for (int i = 1; i < ControlPoints.Count - 1; i++)
            Tangents.Add(Slope(i - 1, i + 1, F64.C1 - Tension));
        Tangents.Add(FixVector3.Zero);
    }
}
