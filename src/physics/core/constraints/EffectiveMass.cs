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

    private static void AddToDiagonal(ref Matrix3x3 matrix, Fix64 value)
    {
        matrix.M11 += value;
        matrix.M22 += value;
        matrix.M33 += value;
    }
}
