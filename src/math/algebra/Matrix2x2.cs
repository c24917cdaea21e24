/*
 * Does fixed-point arithmetic on 2×2 matrices: sums, products, transpose, determinant and inverse.
 * Operands come in by ref and keep their values unless the result is written over one, which works
 * because each result is computed in full before it is assigned. Overloads that take a FixMatrix
 * copy its block with UpperLeft and then call the overload for plain 2×2 operands. A Matrix2x3
 * times a Matrix3x2 also ends here as a 2×2 matrix, which Invert can then invert through
 * Determinant.
 */
using System.Runtime.CompilerServices;

namespace Kelvane.Mathematics.Algebra;

/// <summary>A 2×2 matrix, the effective mass of a constraint with two degrees of freedom.</summary>
/// <remarks>
/// A <see cref="FixMatrix"/> operand contributes its upper-left block. A result may be one of the operands.
/// </remarks>
public struct Matrix2x2(Fix64 m11, Fix64 m12, Fix64 m21, Fix64 m22)
{
    /// <summary>
    /// The first digit is the row and the second the column; the constructor takes the entries row
    /// by row.
    /// </summary>
    public Fix64 M11 = m11;
    public Fix64 M12 = m12;
    public Fix64 M21 = m21;
    public Fix64 M22 = m22;

    public static Matrix2x2 Identity => new(1, 0, 0, 1);

    public static void CreateScale(Fix64 scale, out Matrix2x2 matrix) => matrix = new(scale, 0, 0, scale);

    public static void Add(ref Matrix2x2 a, ref Matrix2x2 b, out Matrix2x2 result) =>
        result = new(a.M11 + b.M11, a.M12 + b.M12, a.M21 + b.M21, a.M22 + b.M22);

    public static void Subtract(ref Matrix2x2 a, ref Matrix2x2 b, out Matrix2x2 result) =>
        result = new(a.M11 - b.M11, a.M12 - b.M12, a.M21 - b.M21, a.M22 - b.M22);

    public static void Negate(ref Matrix2x2 matrix, out Matrix2x2 result) =>
        result = new(-matrix.M11, -matrix.M12, -matrix.M21, -matrix.M22);

    public static void Add(ref FixMatrix a, ref Matrix2x2 b, out Matrix2x2 result)
    {
        var left = UpperLeft(a);
        Add(ref left, ref b, out result);
    }

    public static void Add(ref Matrix2x2 a, ref FixMatrix b, out Matrix2x2 result)
    {
        var right = UpperLeft(b);
        Add(ref a, ref right, out result);
    }

    public static void Add(ref FixMatrix a, ref FixMatrix b, out Matrix2x2 result)
    {
        var left = UpperLeft(a);
        var right = UpperLeft(b);
        Add(ref left, ref right, out result);
    }

    public static void Multiply(ref Matrix2x2 a, ref Matrix2x2 b, out Matrix2x2 result) =>
        result = new(
            a.M11 * b.M11 + a.M12 * b.M21,
            a.M11 * b.M12 + a.M12 * b.M22,
            a.M21 * b.M11 + a.M22 * b.M21,
            a.M21 * b.M12 + a.M22 * b.M22
        );

    public static void Multiply(ref Matrix2x2 a, ref FixMatrix b, out Matrix2x2 result)
    {
        var right = UpperLeft(b);
        Multiply(ref a, ref right, out result);
    }

    public static void Multiply(ref FixMatrix a, ref Matrix2x2 b, out Matrix2x2 result)
    {
        var left = UpperLeft(a);
        Multiply(ref left, ref b, out result);
    }

    /// <summary>
    /// Each entry sums three products, a row of a against a column of b. When b is the transpose of
    /// a, the diagonal holds the squared lengths of a's rows: rows (1, 0, 2) and (0, 3, 0) give {5,
    /// 0} {0, 9}.
    /// </summary>
    public static void Multiply(ref Matrix2x3 a, ref Matrix3x2 b, out Matrix2x2 result) =>
        result = new(
            a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
            a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
            a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
            a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32
        );

    /// <summary>The row vector v times the matrix.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Transform(ref FixVector2 v, ref Matrix2x2 matrix, out FixVector2 result) =>
        result = new(v.x * matrix.M11 + v.y * matrix.M21, v.x * matrix.M12 + v.y * matrix.M22);

    public static void Transpose(ref Matrix2x2 matrix, out Matrix2x2 result) =>
        result = new(matrix.M11, matrix.M21, matrix.M12, matrix.M22);

    /// <summary>
    /// Here this is both source and target, which works because the static overload reads all four
    /// entries before it assigns.
    /// </summary>
    public void Transpose() => Transpose(ref this, out this);

    public readonly Fix64 Determinant() => M11 * M22 - M12 * M21;

    /// <summary>The inverse. A singular matrix is not detected: its determinant is divided by like any other.</summary>
    public static void Invert(ref Matrix2x2 matrix, out Matrix2x2 result)
    {
        // One division serves all four entries, so the rounding of this reciprocal carries into
        // each of them. For {2, 0} {0, 4} the determinant is 8 and the reciprocal 0.125, which
        // gives {0.5, 0} {0, 0.25}.
        var inverse = F64.C1 / matrix.Determinant();
        // Negate first: products round toward −∞, so (−a)·b and −(a·b) differ in the last bit.
        result = new(matrix.M22 * inverse, -matrix.M12 * inverse, -matrix.M21 * inverse, matrix.M11 * inverse);
    }

    public override readonly string ToString() => $"{{{M11}, {M12}}} {{{M21}, {M22}}}";

    private static Matrix2x2 UpperLeft(in FixMatrix m) => new(m.M11, m.M12, m.M21, m.M22);
}
