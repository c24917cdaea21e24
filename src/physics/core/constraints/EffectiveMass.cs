namespace Kelvane.Physics.Core.Constraints;

/// <summary>Builds the 3×3 matrices that turn a wanted change of velocity into an impulse.</summary>
internal static class EffectiveMass
{
    /// <summary>Adds how a point of the entity yields to an impulse there: m⁻¹ − [r]·I⁻¹·[r].</summary>
    public static void AddPointResponse(ref Matrix3x3 response, Entity entity, FixVector3 offset)
    {
        if (!entity.isDynamic)
            return;
        Matrix3x3.CreateCrossProduct(ref offset, out var cross);
        Matrix3x3.Multiply(ref cross, ref entity.inertiaTensorInverse, out var lever);
        Matrix3x3.Multiply(ref lever, ref cross, out lever);
        Matrix3x3.Subtract(ref response, ref lever, out response);
        AddToDiagonal(ref response, entity.inverseMass);
    }

    public static Matrix3x3 Invert(Matrix3x3 response, Fix64 softness)
    {
        AddToDiagonal(ref response, softness);
        Matrix3x3.Invert(ref response, out var mass);
        return mass;
    }

    /// <summary>Entries up to this are inverted through the determinant's reciprocal as they stand.</summary>
    private static readonly Fix64 PlainInversionLimit = 256;

    /// <summary>The inverse of a 2×2 response.</summary>
    /// <remarks>
    /// The determinant is a product of two entries: its reciprocal keeps fewer bits the larger they are, and past about
    /// 46,000 the product wraps, which a body 0.2 across of mass 0.3 held at a point 16 units away already reaches. A
    /// response with an entry past <see cref="PlainInversionLimit"/> is divided by its largest entry L first, to N with
    /// entries of at most 1; the inverse is then N's adjugate divided by det(N)·L, the response's determinant over L.
    /// </remarks>
    public static Matrix2x2 Invert(Matrix2x2 response)
    {
        var largest = MathHelper.Max(
            MathHelper.Max(Fix64.Abs(response.M11), Fix64.Abs(response.M12)),
            MathHelper.Max(Fix64.Abs(response.M21), Fix64.Abs(response.M22))
        );
        if (largest <= PlainInversionLimit)
        {
            Matrix2x2.Invert(ref response, out var plain);
            return plain;
        }
        var n = new Matrix2x2(
            response.M11 / largest,
            response.M12 / largest,
            response.M21 / largest,
            response.M22 / largest
        );
        var determinant = (n.M11 * n.M22 - n.M12 * n.M21) * largest;
        return new(n.M22 / determinant, -n.M12 / determinant, -n.M21 / determinant, n.M11 / determinant);
    }

    private static void AddToDiagonal(ref Matrix3x3 matrix, Fix64 value)
    {
        matrix.M11 += value;
        matrix.M22 += value;
        matrix.M33 += value;
    }
}
