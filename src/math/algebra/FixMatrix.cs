/*
 * Holds a 4×4 fixed-point matrix and the operations that combine, invert and apply it. The
 * by-value overloads and operators are thin wrappers, mostly around forms that take ref and out
 * arguments. Work on directions and rigid inverses goes through the 3×3 type, and the general
 * inverse through a 4×8 one. Points can be transformed to four components, which keeps w for a
 * perspective divide, or to three, which drops it and so suits matrices whose last column is (0,
 * 0, 0, 1).
 */
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Kelvane.Mathematics.Algebra;

/// <summary>A 4×4 matrix for world, view and projection transforms.</summary>
/// <remarks>
/// Vectors are rows multiplied on the left, so a·b applies a first. Rows 1 to 3 are the basis and row 4 is the
/// translation. A result may be one of the operands.
/// </remarks>
public partial struct FixMatrix(
    Fix64 m11,
    Fix64 m12,
    Fix64 m13,
    Fix64 m14,
    Fix64 m21,
    Fix64 m22,
    Fix64 m23,
    Fix64 m24,
    Fix64 m31,
    Fix64 m32,
    Fix64 m33,
    Fix64 m34,
    Fix64 m41,
    Fix64 m42,
    Fix64 m43,
    Fix64 m44
)
{
    /// <summary>
    /// The first digit is the row and the second the column. The constructor takes the entries row
    /// by row, and the code that builds a matrix by position, such as the product and the
    /// transpose, depends on that order.
    /// </summary>
    public Fix64 M11 = m11;
    public Fix64 M12 = m12;
    public Fix64 M13 = m13;
    /// <summary>
    /// The fourth column produces w. It is (0, 0, 0, 1) for scales, rotations and translations,
    /// while a perspective projection puts −1 in M34 and 0 in M44.
    /// </summary>
    public Fix64 M14 = m14;
    public Fix64 M21 = m21;
    public Fix64 M22 = m22;
    public Fix64 M23 = m23;
    public Fix64 M24 = m24;
    public Fix64 M31 = m31;
    public Fix64 M32 = m32;
    public Fix64 M33 = m33;
    public Fix64 M34 = m34;
    public Fix64 M41 = m41;
    public Fix64 M42 = m42;
    public Fix64 M43 = m43;
    public Fix64 M44 = m44;

    /// <summary>
    /// Builds a new matrix on each access. A default FixMatrix is not the identity: its entries are
    /// all zero, so it sends every vector to zero.
    /// </summary>
    public static FixMatrix Identity => CreateScale(1, 1, 1);

    /// <summary>The first three entries of row 1.</summary>
    public FixVector3 Right
    {
        readonly get => new(M11, M12, M13);
        // Leaves M14 alone. The other row setters likewise keep the fourth entry of their row.
        set => (M11, M12, M13) = (value.x, value.y, value.z);
    }

    public FixVector3 Left
    {
        readonly get => -Right;
        // Stores the negated vector in row 1, so setting (1, 0, 0) makes Right (−1, 0, 0), and
        // reading Left returns (1, 0, 0) again.
        set => Right = -value;
    }

    /// <summary>The first three entries of row 2.</summary>
    public FixVector3 Up
    {
        readonly get => new(M21, M22, M23);
        set => (M21, M22, M23) = (value.x, value.y, value.z);
    }

    public FixVector3 Down
    {
        readonly get => -Up;
        set => Up = -value;
    }

    /// <summary>The first three entries of row 3.</summary>
    public FixVector3 Forward
    {
        // Row 3 is the image of +Z. In a pose from CreateWorldRH it is therefore opposite to the
        // direction the camera looks, which Backward returns.
        readonly get => new(M31, M32, M33);
        set => (M31, M32, M33) = (value.x, value.y, value.z);
    }

    public FixVector3 Backward
    {
        readonly get => -Forward;
        set => Forward = -value;
    }

    /// <summary>The first three entries of row 4.</summary>
    public FixVector3 Translation
    {
        readonly get => new(M41, M42, M43);
        // M44 is untouched, so on a matrix built from nothing it must be set to 1 as well, or
        // products will drop the translation.
        set => (M41, M42, M43) = (value.x, value.y, value.z);
    }

    /// <summary>
    /// Entries are copied without transposing, because System.Numerics also uses row vectors and
    /// keeps the translation in M41 to M43.
    /// </summary>
    public static implicit operator FixMatrix(Matrix4x4 m) =>
        new(
            m.M11,
            m.M12,
            m.M13,
            m.M14,
            m.M21,
            m.M22,
            m.M23,
            m.M24,
            m.M31,
            m.M32,
            m.M33,
            m.M34,
            m.M41,
            m.M42,
            m.M43,
            m.M44
        );

    /// <summary>
    /// A float has 24 significant bits, so converting there and back may not restore the same
    /// matrix.
    /// </summary>
    public static explicit operator Matrix4x4(FixMatrix m) =>
        new(
            m.M11.Float,
            m.M12.Float,
            m.M13.Float,
            m.M14.Float,
            m.M21.Float,
            m.M22.Float,
            m.M23.Float,
            m.M24.Float,
            m.M31.Float,
            m.M32.Float,
            m.M33.Float,
            m.M34.Float,
            m.M41.Float,
            m.M42.Float,
            m.M43.Float,
            m.M44.Float
        );

    public static FixMatrix operator *(FixMatrix a, FixMatrix b) => Multiply(a, b);

    /// <summary>
    /// Scales all 16 entries, w included, so a divide by w cancels the factor. To scale geometry,
    /// multiply by a matrix from CreateScale instead.
    /// </summary>
    public static FixMatrix operator *(FixMatrix matrix, Fix64 scale) =>
        new(
            matrix.M11 * scale,
            matrix.M12 * scale,
            matrix.M13 * scale,
            matrix.M14 * scale,
            matrix.M21 * scale,
            matrix.M22 * scale,
            matrix.M23 * scale,
            matrix.M24 * scale,
            matrix.M31 * scale,
            matrix.M32 * scale,
            matrix.M33 * scale,
            matrix.M34 * scale,
            matrix.M41 * scale,
            matrix.M42 * scale,
            matrix.M43 * scale,
            matrix.M44 * scale
        );

    public static FixMatrix operator *(Fix64 scale, FixMatrix matrix) => matrix * scale;

    public static void Multiply(ref FixMatrix matrix, Fix64 scale, out FixMatrix result) => result = matrix * scale;

    /// <summary>
    /// The new value is complete before it is stored, which lets result be a or b. Order matters: a
    /// move of 1 along x followed by a scale of 2 gives M41 = 1·2 = 2, while the scale followed by
    /// the move gives M41 = 1.
    /// </summary>
    public static void Multiply(ref FixMatrix a, ref FixMatrix b, out FixMatrix result) =>
        result = new(
            a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
            a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
            a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
            a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
            a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
            a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
            a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
            a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
            a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
            a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
            a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
            a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
            a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
            a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
            a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
            a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44
        );

    public static FixMatrix Multiply(FixMatrix a, FixMatrix b)
    {
        Multiply(ref a, ref b, out var result);
        return result;
    }

    public static void Transpose(ref FixMatrix m, out FixMatrix transposed) =>
        transposed = new(
            m.M11,
            m.M21,
            m.M31,
            m.M41,
            m.M12,
            m.M22,
            m.M32,
            m.M42,
            m.M13,
            m.M23,
            m.M33,
            m.M43,
            m.M14,
            m.M24,
            m.M34,
            m.M44
        );

    /// <summary>
    /// Passes the same matrix as source and destination, which works only because the static method
    /// reads every entry before it writes any.
    /// </summary>
    public void Transpose() => Transpose(ref this, out this);

    /// <summary>
    /// Expands along row 1. For a last column of (0, 0, 0, 1) the result equals the determinant of
    /// the upper-left 3×3 block, so a scale by 2, 3 and 4 gives 24. Terms multiply four entries, so
    /// large ones can exceed the range of Fix64.
    /// </summary>
    public readonly Fix64 Determinant()
    {
        // The minors of rows 3 and 4, named for their columns.
        var minor34 = M33 * M44 - M34 * M43;
        var minor24 = M32 * M44 - M34 * M42;
        var minor23 = M32 * M43 - M33 * M42;
        var minor14 = M31 * M44 - M34 * M41;
        var minor13 = M31 * M43 - M33 * M41;
        var minor12 = M31 * M42 - M32 * M41;
        // The signs alternate along the row, and each of the six minors is used twice, in the
        // terms of two different columns.
        return M11 * (M22 * minor34 - M23 * minor24 + M24 * minor23)
            - M12 * (M21 * minor34 - M23 * minor14 + M24 * minor13)
            + M13 * (M21 * minor24 - M22 * minor14 + M24 * minor12)
            - M14 * (M21 * minor23 - M22 * minor13 + M23 * minor12);
    }

    /// <summary>v · matrix.</summary>
    public static void Transform(ref Vector4 v, ref FixMatrix matrix, out Vector4 result) =>
        result = new(
            v.X * matrix.M11 + v.Y * matrix.M21 + v.Z * matrix.M31 + v.W * matrix.M41,
            v.X * matrix.M12 + v.Y * matrix.M22 + v.Z * matrix.M32 + v.W * matrix.M42,
            v.X * matrix.M13 + v.Y * matrix.M23 + v.Z * matrix.M33 + v.W * matrix.M43,
            v.X * matrix.M14 + v.Y * matrix.M24 + v.Z * matrix.M34 + v.W * matrix.M44
        );

    public static Vector4 Transform(Vector4 v, FixMatrix matrix)
    {
        Transform(ref v, ref matrix, out Vector4 result);
        return result;
    }

    /// <summary>(v, 1) · matrix.</summary>
    public static Vector4 Transform(FixVector3 v, FixMatrix matrix) => Transform(new Vector4(v, F64.C1), matrix);

    /// <summary>
    /// Differs from the next overload only in the type of its out argument, so a caller must write
    /// that type, as out var would be ambiguous. Choose this one for projections, where w is needed
    /// for the divide.
    /// </summary>
    public static void Transform(ref FixVector3 v, ref FixMatrix matrix, out Vector4 result) =>
        result = Transform(v, matrix);

    /// <summary>The first three components of (v, 1) · matrix, not divided by the fourth.</summary>
    public static void Transform(ref FixVector3 v, ref FixMatrix matrix, out FixVector3 result) =>
        result = TransformNormal(v, matrix) + matrix.Translation;

    /// <summary>v · matrixᵀ.</summary>
    public static void TransformTranspose(ref Vector4 v, ref FixMatrix matrix, out Vector4 result) =>
        result = new(
            v.X * matrix.M11 + v.Y * matrix.M12 + v.Z * matrix.M13 + v.W * matrix.M14,
            v.X * matrix.M21 + v.Y * matrix.M22 + v.Z * matrix.M23 + v.W * matrix.M24,
            v.X * matrix.M31 + v.Y * matrix.M32 + v.Z * matrix.M33 + v.W * matrix.M34,
            v.X * matrix.M41 + v.Y * matrix.M42 + v.Z * matrix.M43 + v.W * matrix.M44
        );

    /// <summary>
    /// Gives the product with the transpose without building it. For a pure rotation this undoes
    /// Transform.
    /// </summary>
    public static Vector4 TransformTranspose(Vector4 v, FixMatrix matrix)
    {
        TransformTranspose(ref v, ref matrix, out Vector4 result);
        return result;
    }

    /// <summary>(v, 1) · matrixᵀ.</summary>
    public static Vector4 TransformTranspose(FixVector3 v, FixMatrix matrix) =>
        TransformTranspose(new Vector4(v, F64.C1), matrix);

    /// <summary>
    /// Here w is the dot product of v with the translation, plus M44. As with Transform, the out
    /// type picks the overload.
    /// </summary>
    public static void TransformTranspose(ref FixVector3 v, ref FixMatrix matrix, out Vector4 result) =>
        result = TransformTranspose(v, matrix);

    /// <summary>The first three components of (v, 1) · matrixᵀ, not divided by the fourth.</summary>
    public static void TransformTranspose(ref FixVector3 v, ref FixMatrix matrix, out FixVector3 result) =>
        result = TransformNormalTranspose(v, matrix) + new FixVector3(matrix.M14, matrix.M24, matrix.M34);

    /// <summary>v times the upper-left 3×3 block, without the translation.</summary>
    public static FixVector3 TransformNormal(FixVector3 v, FixMatrix matrix) =>
        Matrix3x3.Transform(v, Matrix3x3.CreateFromMatrix(matrix));

    /// <summary>
    /// Suits directions and edges. Surface normals stay perpendicular this way only under rotation
    /// and uniform scale.
    /// </summary>
    public static void TransformNormal(ref FixVector3 v, ref FixMatrix matrix, out FixVector3 result) =>
        result = TransformNormal(v, matrix);

    /// <summary>v times the transpose of the upper-left 3×3 block.</summary>
    public static FixVector3 TransformNormalTranspose(FixVector3 v, FixMatrix matrix) =>
        Matrix3x3.TransformTranspose(v, Matrix3x3.CreateFromMatrix(matrix));

    /// <summary>
    /// Given the inverse of a transform, this carries surface normals through uneven scaling. If x
    /// is doubled, the normal (1, 1, 0) becomes (0.5, 1, 0), still perpendicular to the edge (1,
    /// −1, 0), which becomes (2, −1, 0). The length changes, so normalise afterwards if a unit
    /// normal is needed.
    /// </summary>
    public static void TransformNormalTranspose(ref FixVector3 v, ref FixMatrix matrix, out FixVector3 result) =>
        result = TransformNormalTranspose(v, matrix);

    /// <summary>The inverse, or the zero matrix if there is none.</summary>
    public static void Invert(ref FixMatrix m, out FixMatrix inverted) => Matrix4x8.Invert(ref m, out inverted);

    /// <summary>
    /// Works on a copy, so the caller's matrix is unchanged. Check for the zero matrix if the input
    /// may be singular.
    /// </summary>
    public static FixMatrix Invert(FixMatrix m)
    {
        Invert(ref m, out var result);
        return result;
    }

    /// <summary>The inverse of a matrix that only rotates and translates.</summary>
    public static FixMatrix InvertRigid(FixMatrix m)
    {
        // The transpose is the inverse only while the rows are perpendicular unit vectors. A scale
        // of 2 would stay 2 instead of becoming 1/2, so scaled matrices need Invert.
        Matrix3x3.Transpose(ref m, out var rotation);
        // Solving p' = p·R + t for p gives p'·Rᵀ − t·Rᵀ, so the translation has to be rotated as
        // well as negated. If R turns x to y and t is (5, 0, 0), the new translation is (0, 5, 0).
        // The fourth column of the input is not read.
        return Matrix3x3.ToMatrix4X4(rotation) with { Translation = -Matrix3x3.Transform(m.Translation, rotation) };
    }

    public static void InvertRigid(ref FixMatrix m, out FixMatrix inverted) => inverted = InvertRigid(m);

    /// <summary>
    /// Prints one brace group per row. Doubled braces are literal ones in an interpolated string.
    /// </summary>
    public override readonly string ToString() =>
        $"{{{M11}, {M12}, {M13}, {M14}}} {{{M21}, {M22}, {M23}, {M24}}} "
        + $"{{{M31}, {M32}, {M33}, {M34}}} {{{M41}, {M42}, {M43}, {M44}}}";
}
