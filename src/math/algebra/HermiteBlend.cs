namespace Kelvane.Mathematics.Algebra;

/// <summary>The weights of a cubic Hermite curve's two values and two tangents at a parameter t.</summary>
internal readonly struct HermiteBlend
{
    public readonly Fix64 Value1;
    public readonly Fix64 Tangent1;
    public readonly Fix64 Value2;
    public readonly Fix64 Tangent2;

    public HermiteBlend(Fix64 t)
    {
        var squared = t * t;
        var cubed = t * squared;
        Value2 = F64.C3 * squared - F64.C2 * cubed;
        Value1 = F64.C1 - Value2;
        Tangent1 = cubed - F64.C2 * squared + t;
        Tangent2 = cubed - squared;
    }
}
