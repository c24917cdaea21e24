namespace Kelvane.Mathematics.Algebra;

public partial struct Matrix3x3
{
    /// <summary>Inverts by elimination. A singular matrix gives false and the zero matrix.</summary>
    public static bool Invert(ref Matrix3x3 matrix, out Matrix3x3 result) => Matrix3x6.Invert(ref matrix, out result);

    /// <summary>The inverse, or the zero matrix if there is none.</summary>
    public static Matrix3x3 Invert(Matrix3x3 matrix)
    {
        Invert(ref matrix, out var result);
        return result;
    }

    /// <summary>
    /// The inverse if there is one; otherwise the inverse of the first invertible diagonal block, with zeros elsewhere.
    /// An inertia tensor with locked axes is inverted this way.
    /// </summary>
    public static void AdaptiveInvert(ref Matrix3x3 matrix, out Matrix3x3 result)
    {
        var m = matrix;
        if (Invert(ref m, out result))
            return;

        var inverse = F64.C1 / m.AdaptiveDeterminant(out var subMatrixCode);
        Matrix3x3 adjugate = subMatrixCode switch
        {
            1 => new(m.M22, -m.M12, 0, -m.M21, m.M11, 0, 0, 0, 0),
            2 => new(0, 0, 0, 0, m.M33, -m.M23, 0, -m.M32, m.M22),
            3 => new(m.M33, 0, -m.M13, 0, 0, 0, -m.M31, 0, m.M11),
            4 => CreateScale(1, 0, 0),
            5 => CreateScale(0, 1, 0),
            6 => CreateScale(0, 0, 1),
            _ => default,
        };
        result = adjugate * inverse;
    }

    /// <summary>
    /// The cofactor matrix: the determinant times the transpose of the inverse. It transforms normals.
    /// </summary>
    public static Matrix3x3 AdjugateTranspose(Matrix3x3 matrix) =>
        new()
        {
            Right = FixVector3.Cross(matrix.Up, matrix.Forward),
            Up = FixVector3.Cross(matrix.Forward, matrix.Right),
            Forward = FixVector3.Cross(matrix.Right, matrix.Up),
        };

    public static void AdjugateTranspose(ref Matrix3x3 matrix, out Matrix3x3 result) =>
        result = AdjugateTranspose(matrix);

    /// <summary>The determinant of the first diagonal block that is not singular.</summary>
    /// <param name="subMatrixCode">
    /// 1, 2 or 3 for the XY, YZ or XZ block; 4, 5 or 6 for the X, Y or Z entry alone; −1 when all are singular.
    /// </param>
    internal readonly Fix64 AdaptiveDeterminant(out int subMatrixCode)
    {
        ReadOnlySpan<Fix64> determinants =
        [
            M11 * M22 - M12 * M21,
            M22 * M33 - M23 * M32,
            M11 * M33 - M13 * M31,
            M11,
            M22,
            M33,
        ];
        var first = determinants.IndexOfAnyExcept(F64.C0);
        subMatrixCode = first < 0 ? -1 : first + 1;
        return first < 0 ? F64.C0 : determinants[first];
    }
}
