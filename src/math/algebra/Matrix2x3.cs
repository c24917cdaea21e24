/*
 * Holds six fixed-point entries and takes vectors between two and three dimensions. The vector's
 * type picks the Transform: a FixVector2 is multiplied from the left and a FixVector3 from the
 * right, so the two are transposes of each other, not inverses. Multiplying by a Matrix3x3 or a
 * FixMatrix keeps the 2×3 shape, and Transpose gives a Matrix3x2, with which Matrix2x2.Multiply
 * can bring the product down to 2×2.
 */
namespace Kelvane.Mathematics.Algebra;

/// <summary>A matrix of 2 rows and 3 columns, the Jacobian of a constraint with two degrees of freedom.</summary>
/// <remarks>
/// A <see cref="FixMatrix"/> operand contributes its upper-left block. A result may be one of the operands.
/// </remarks>
public struct Matrix2x3(Fix64 m11, Fix64 m12, Fix64 m13, Fix64 m21, Fix64 m22, Fix64 m23)
{
    public Fix64 M11 = m11;
    public Fix64 M12 = m12;
    public Fix64 M13 = m13;
    public Fix64 M21 = m21;
    public Fix64 M22 = m22;
    public Fix64 M23 = m23;

    public static void Add(ref Matrix2x3 a, ref Matrix2x3 b, out Matrix2x3 result) =>
        result = new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M21 + b.M21, a.M22 + b.M22, a.M23 + b.M23);

    public static void Subtract(ref Matrix2x3 a, ref Matrix2x3 b, out Matrix2x3 result) =>
        result = new(a.M11 - b.M11, a.M12 - b.M12, a.M13 - b.M13, a.M21 - b.M21, a.M22 - b.M22, a.M23 - b.M23);

    public static void Negate(ref Matrix2x3 matrix, out Matrix2x3 result) =>
        result = new(-matrix.M11, -matrix.M12, -matrix.M13, -matrix.M21, -matrix.M22, -matrix.M23);

    /// <summary>
    /// Row i of the result is row i of a taken through b as a row vector, so the two rows do not
    /// affect each other. With b a scale by (2, 1, 1), the row (1, 2, 3) becomes (2, 2, 3).
    /// </summary>
    public static void Multiply(ref Matrix2x3 a, ref Matrix3x3 b, out Matrix2x3 result) =>
        result = new(
            a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
            a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
            a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
            a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
            a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
            a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33
        );

    public static void Multiply(ref Matrix2x3 a, ref FixMatrix b, out Matrix2x3 result)
    {
        // The copy leaves out the fourth row and column, so a translation in b has no effect.
        var right = Matrix3x3.CreateFromMatrix(b);
        Multiply(ref a, ref right, out result);
    }

    /// <summary>The row vector v times the matrix.</summary>
    public static void Transform(ref FixVector2 v, ref Matrix2x3 matrix, out FixVector3 result) =>
        result = new(
            v.x * matrix.M11 + v.y * matrix.M21,
            v.x * matrix.M12 + v.y * matrix.M22,
            v.x * matrix.M13 + v.y * matrix.M23
        );

    /// <summary>The matrix times the column vector v.</summary>
    public static void Transform(ref FixVector3 v, ref Matrix2x3 matrix, out FixVector2 result) =>
        result = new(
            matrix.M11 * v.x + matrix.M12 * v.y + matrix.M13 * v.z,
            matrix.M21 * v.x + matrix.M22 * v.y + matrix.M23 * v.z
        );

    /// <summary>
    /// The arguments run down the columns because the Matrix3x2 constructor takes rows: (1, 2, 3)
    /// and (4, 5, 6) become (1, 4), (2, 5) and (3, 6).
    /// </summary>
    public static void Transpose(ref Matrix2x3 matrix, out Matrix3x2 result) =>
        result = new(matrix.M11, matrix.M21, matrix.M12, matrix.M22, matrix.M13, matrix.M23);

    public override readonly string ToString() => $"{{{M11}, {M12}, {M13}}} {{{M21}, {M22}, {M23}}}";
}
