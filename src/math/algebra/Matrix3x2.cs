/*
 * Mirrors Matrix2x3 with rows and columns exchanged. The square factor of a product therefore
 * stands on the left, and the Transform overloads swap sides: a FixVector2 is a column on the
 * right and a FixVector3 a row on the left. Transforming with a matrix here gives the same vector
 * as transforming with its transpose in Matrix2x3, so a change to one type usually needs its
 * counterpart in the other.
 */
namespace Kelvane.Mathematics.Algebra;

/// <summary>A matrix of 3 rows and 2 columns, the transpose of a <see cref="Matrix2x3"/>.</summary>
/// <remarks>
/// A <see cref="FixMatrix"/> operand contributes its upper-left block. A result may be one of the operands.
/// </remarks>
public struct Matrix3x2(Fix64 m11, Fix64 m12, Fix64 m21, Fix64 m22, Fix64 m31, Fix64 m32)
{
    public Fix64 M11 = m11;
    public Fix64 M12 = m12;
    public Fix64 M21 = m21;
    public Fix64 M22 = m22;
    public Fix64 M31 = m31;
    public Fix64 M32 = m32;

    public static void Add(ref Matrix3x2 a, ref Matrix3x2 b, out Matrix3x2 result) =>
        result = new(a.M11 + b.M11, a.M12 + b.M12, a.M21 + b.M21, a.M22 + b.M22, a.M31 + b.M31, a.M32 + b.M32);

    public static void Subtract(ref Matrix3x2 a, ref Matrix3x2 b, out Matrix3x2 result) =>
        result = new(a.M11 - b.M11, a.M12 - b.M12, a.M21 - b.M21, a.M22 - b.M22, a.M31 - b.M31, a.M32 - b.M32);

    public static void Negate(ref Matrix3x2 matrix, out Matrix3x2 result) =>
        result = new(-matrix.M11, -matrix.M12, -matrix.M21, -matrix.M22, -matrix.M31, -matrix.M32);

    /// <summary>
    /// Each column of b is multiplied by a on its own. With a a scale by (2, 1, 1), the column (1,
    /// 2, 3) becomes (2, 2, 3).
    /// </summary>
    public static void Multiply(ref Matrix3x3 a, ref Matrix3x2 b, out Matrix3x2 result) =>
        result = new(
            a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
            a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
            a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
            a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
            a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
            a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32
        );

    public static void Multiply(ref FixMatrix a, ref Matrix3x2 b, out Matrix3x2 result)
    {
        // The ref parameter of the next overload needs a Matrix3x3 variable, so the block is
        // copied into a local and a itself stays as it was.
        var left = Matrix3x3.CreateFromMatrix(a);
        Multiply(ref left, ref b, out result);
    }

    /// <summary>The matrix times the column vector v.</summary>
    public static void Transform(ref FixVector2 v, ref Matrix3x2 matrix, out FixVector3 result) =>
        result = new(
            matrix.M11 * v.x + matrix.M12 * v.y,
            matrix.M21 * v.x + matrix.M22 * v.y,
            matrix.M31 * v.x + matrix.M32 * v.y
        );

    /// <summary>The row vector v times the matrix.</summary>
    public static void Transform(ref FixVector3 v, ref Matrix3x2 matrix, out FixVector2 result) =>
        result = new(
            v.x * matrix.M11 + v.y * matrix.M21 + v.z * matrix.M31,
            v.x * matrix.M12 + v.y * matrix.M22 + v.z * matrix.M32
        );

    /// <summary>
    /// Column 1 is passed first and becomes row 1 of the result: rows (1, 4), (2, 5) and (3, 6)
    /// give (1, 2, 3) and (4, 5, 6). Transposing that again restores the matrix exactly, since
    /// entries are only moved.
    /// </summary>
    public static void Transpose(ref Matrix3x2 matrix, out Matrix2x3 result) =>
        result = new(matrix.M11, matrix.M21, matrix.M31, matrix.M12, matrix.M22, matrix.M32);

    public override readonly string ToString() => $"{{{M11}, {M12}}} {{{M21}, {M22}}} {{{M31}, {M32}}}";
}
