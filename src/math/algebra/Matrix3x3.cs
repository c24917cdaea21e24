/*
 * Builds, combines and applies 3×3 fixed-point matrices. Most operations exist in a ref/out form
 * and a by-value form, one of which forwards to the other, so the arithmetic of each is written
 * once. Overloads that take a FixMatrix reduce it with CreateFromMatrix before the 3×3 code runs.
 * Rotations come from RotationOf for quaternions and from CreateFromAxisAngle, and both follow the
 * same row-vector sign convention. Transform and RotationOf work directly on raw fixed-point
 * integers, while the other products use the Fix64 operators.
 */
using System.Runtime.CompilerServices;
using static System.Runtime.CompilerServices.MethodImplOptions;
using static Kelvane.Mathematics.Fix64;

namespace Kelvane.Mathematics.Algebra;

/// <summary>A 3×3 matrix for rotations, scales and inertia tensors.</summary>
/// <remarks>
/// Vectors are rows multiplied on the left, so a·b applies a first and the rows of a rotation are the images of the
/// axes. A <see cref="FixMatrix"/> operand contributes its upper-left block. A result may be one of the operands.
/// </remarks>
[method: MethodImpl(AggressiveInlining)]
public partial struct Matrix3x3(
    Fix64 m11,
    Fix64 m12,
    Fix64 m13,
    Fix64 m21,
    Fix64 m22,
    Fix64 m23,
    Fix64 m31,
    Fix64 m32,
    Fix64 m33
)
{
    /// <summary>
    /// The order of these fields matters: Matrix3x6.Invert views the struct as a span of nine Fix64
    /// values, row by row. Reordering them or adding another instance field would break the
    /// inverse.
    /// </summary>
    public Fix64 M11 = m11;
    public Fix64 M12 = m12;
    public Fix64 M13 = m13;
    public Fix64 M21 = m21;
    public Fix64 M22 = m22;
    public Fix64 M23 = m23;
    public Fix64 M31 = m31;
    public Fix64 M32 = m32;
    public Fix64 M33 = m33;

    public static Matrix3x3 Identity => CreateScale(F64.C1);

    /// <summary>Row 1.</summary>
    public FixVector3 Right
    {
        readonly get => new(M11, M12, M13);
        set => (M11, M12, M13) = (value.x, value.y, value.z);
    }

    /// <summary>
    /// Not stored separately: setting it writes row 1 with the opposite sign, so Left = (−1, 0, 0)
    /// makes Right (1, 0, 0).
    /// </summary>
    public FixVector3 Left
    {
        readonly get => -Right;
        set => Right = -value;
    }

    /// <summary>Row 2.</summary>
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

    /// <summary>Row 3.</summary>
    public FixVector3 Forward
    {
        readonly get => new(M31, M32, M33);
        set => (M31, M32, M33) = (value.x, value.y, value.z);
    }

    /// <summary>
    /// The third row is Forward itself, not its negation, so the identity has Forward (0, 0, 1) and
    /// Backward (0, 0, −1).
    /// </summary>
    public FixVector3 Backward
    {
        readonly get => -Forward;
        set => Forward = -value;
    }

    /// <summary>
    /// The operands are copies, so passing them on by ref cannot change the caller's matrices. The
    /// order counts: a vector taken through a * b goes through a first.
    /// </summary>
    public static Matrix3x3 operator *(Matrix3x3 a, Matrix3x3 b)
    {
        Multiply(ref a, ref b, out var result);
        return result;
    }

    public static Matrix3x3 operator *(Matrix3x3 matrix, Fix64 scale)
    {
        Multiply(ref matrix, scale, out var result);
        return result;
    }

    public static Matrix3x3 operator *(Fix64 scale, Matrix3x3 matrix) => matrix * scale;

    /// <summary>
    /// Entries off the diagonal are not named and keep the zero that new() gives them. A factor of
    /// zero is accepted and makes the matrix singular; AdaptiveInvert uses such scales to pick out
    /// one axis.
    /// </summary>
    public static Matrix3x3 CreateScale(Fix64 x, Fix64 y, Fix64 z) =>
        new()
        {
            M11 = x,
            M22 = y,
            M33 = z,
        };

    public static void CreateScale(Fix64 x, Fix64 y, Fix64 z, out Matrix3x3 matrix) => matrix = CreateScale(x, y, z);

    public static Matrix3x3 CreateScale(Fix64 scale) => CreateScale(scale, scale, scale);

    public static void CreateScale(Fix64 scale, out Matrix3x3 matrix) => matrix = CreateScale(scale);

    public static Matrix3x3 CreateScale(ref FixVector3 scale) => CreateScale(scale.x, scale.y, scale.z);

    public static void CreateScale(ref FixVector3 scale, out Matrix3x3 matrix) => matrix = CreateScale(ref scale);

    /// <summary>The skew matrix that transforms w into w × v.</summary>
    public static void CreateCrossProduct(ref FixVector3 v, out Matrix3x3 result) =>
        result = new(0, -v.z, v.y, v.z, 0, -v.x, -v.y, v.x, 0);

    /// <summary>
    /// Entry (i, j) is component i of a times component j of b, so a = (1, 2, 3) and b = (4, 5, 6)
    /// give (8, 10, 12) as row 2. A row vector v taken through the result becomes (v · a) b.
    /// </summary>
    public static void CreateOuterProduct(ref FixVector3 a, ref FixVector3 b, out Matrix3x3 result) =>
        result = new(a.x * b.x, a.x * b.y, a.x * b.z, a.y * b.x, a.y * b.y, a.y * b.z, a.z * b.x, a.z * b.y, a.z * b.z);

    /// <summary>The rotation of a unit quaternion. The quaternion is not normalized first.</summary>
    public static void CreateFromQuaternion(ref FixQuaternion quaternion, out Matrix3x3 result) =>
        result = RotationOf(quaternion);

    [MethodImpl(AggressiveInlining)]
    public static Matrix3x3 CreateFromQuaternion(FixQuaternion quaternion)
    {
        CreateFromQuaternion(ref quaternion, out var result);
        return result;
    }

    /// <summary>The rotation by an angle in radians about a unit axis.</summary>
    public static void CreateFromAxisAngle(ref FixVector3 axis, Fix64 angle, out Matrix3x3 result)
    {
        // The result is the identity, plus versine times (outer − identity), plus sine times the
        // skew matrix of the axis. A quarter turn about z has sine 1 and versine 1; with exact
        // values the rows are (0, 1, 0), (−1, 0, 0) and (0, 0, 1), so x turns into y.
        var sine = Sin(angle);
        var versine = One - Cos(angle);
        CreateOuterProduct(ref axis, ref axis, out var outer);
        // Negate first: products round toward −∞, so (−a)·b and −(a·b) differ in the last bit.
        var positive = axis * sine;
        // These are the lower-sign halves of the skew part. Each off-diagonal pair, such as M12
        // and M21, takes the same component once from positive and once from negative; swapping
        // them would turn the rotation the other way.
        var negative = -axis * sine;
        // A diagonal entry equals cosine + versine · a², rewritten as 1 + versine · (a² − 1). At
        // angle zero, sine and versine vanish and the identity is left.
        result = new(
            One + versine * (outer.M11 - One),
            versine * outer.M12 + positive.z,
            versine * outer.M13 + negative.y,
            versine * outer.M21 + negative.z,
            One + versine * (outer.M22 - One),
            versine * outer.M23 + positive.x,
            versine * outer.M31 + positive.y,
            versine * outer.M32 + negative.x,
            One + versine * (outer.M33 - One)
        );
    }

    public static Matrix3x3 CreateFromAxisAngle(FixVector3 axis, Fix64 angle)
    {
        CreateFromAxisAngle(ref axis, angle, out var result);
        return result;
    }

    public static void CreateFromMatrix(ref FixMatrix matrix4X4, out Matrix3x3 matrix3X3) =>
        matrix3X3 = CreateFromMatrix(matrix4X4);

    /// <summary>
    /// Only the three axis rows are taken, so translation is lost. Scale and shear stay in the
    /// rows, since nothing is normalized.
    /// </summary>
    public static Matrix3x3 CreateFromMatrix(FixMatrix matrix4X4) =>
        new()
        {
            Right = matrix4X4.Right,
            Up = matrix4X4.Up,
            Forward = matrix4X4.Forward,
        };

    public static void ToMatrix4X4(ref Matrix3x3 a, out FixMatrix b) => b = ToMatrix4X4(a);

    /// <summary>
    /// M44 must be one for the result to act as an affine transform, here one without translation.
    /// CreateFromMatrix gives the same 3×3 matrix back.
    /// </summary>
    public static FixMatrix ToMatrix4X4(Matrix3x3 a) =>
        new()
        {
            Right = a.Right,
            Up = a.Up,
            Forward = a.Forward,
            M44 = One,
        };

    public static void Add(ref Matrix3x3 a, ref Matrix3x3 b, out Matrix3x3 result) =>
        result = new(
            a.M11 + b.M11,
            a.M12 + b.M12,
            a.M13 + b.M13,
            a.M21 + b.M21,
            a.M22 + b.M22,
            a.M23 + b.M23,
            a.M31 + b.M31,
            a.M32 + b.M32,
            a.M33 + b.M33
        );

    public static void Subtract(ref Matrix3x3 a, ref Matrix3x3 b, out Matrix3x3 result) =>
        result = new(
            a.M11 - b.M11,
            a.M12 - b.M12,
            a.M13 - b.M13,
            a.M21 - b.M21,
            a.M22 - b.M22,
            a.M23 - b.M23,
            a.M31 - b.M31,
            a.M32 - b.M32,
            a.M33 - b.M33
        );

    public static void Negate(ref Matrix3x3 matrix, out Matrix3x3 result) =>
        result = new(
            -matrix.M11,
            -matrix.M12,
            -matrix.M13,
            -matrix.M21,
            -matrix.M22,
            -matrix.M23,
            -matrix.M31,
            -matrix.M32,
            -matrix.M33
        );

    /// <summary>
    /// The FixMatrix is first reduced to a local Matrix3x3, because the overload that does the sum
    /// takes its operands by ref and needs a variable of that type.
    /// </summary>
    public static void Add(ref FixMatrix a, ref Matrix3x3 b, out Matrix3x3 result)
    {
        var left = CreateFromMatrix(a);
        Add(ref left, ref b, out result);
    }

    public static void Add(ref Matrix3x3 a, ref FixMatrix b, out Matrix3x3 result)
    {
        var right = CreateFromMatrix(b);
        Add(ref a, ref right, out result);
    }

    public static void Add(ref FixMatrix a, ref FixMatrix b, out Matrix3x3 result)
    {
        var left = CreateFromMatrix(a);
        var right = CreateFromMatrix(b);
        Add(ref left, ref right, out result);
    }

    /// <summary>
    /// The scale is passed by value, so it may be an entry of the matrix that result overwrites.
    /// Each entry is rounded on its own.
    /// </summary>
    public static void Multiply(ref Matrix3x3 matrix, Fix64 scale, out Matrix3x3 result) =>
        result = new(
            matrix.M11 * scale,
            matrix.M12 * scale,
            matrix.M13 * scale,
            matrix.M21 * scale,
            matrix.M22 * scale,
            matrix.M23 * scale,
            matrix.M31 * scale,
            matrix.M32 * scale,
            matrix.M33 * scale
        );

    /// <summary>
    /// Row i of the result is row i of a transformed by b. All nine sums are finished before result
    /// is assigned, so a matrix can be multiplied into itself.
    /// </summary>
    public static void Multiply(ref Matrix3x3 a, ref Matrix3x3 b, out Matrix3x3 result) =>
        result = new(
            a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
            a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
            a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
            a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
            a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
            a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
            a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
            a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
            a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33
        );

    public static void Multiply(ref Matrix3x3 a, ref FixMatrix b, out Matrix3x3 result)
    {
        var right = CreateFromMatrix(b);
        Multiply(ref a, ref right, out result);
    }

    public static void Multiply(ref FixMatrix a, ref Matrix3x3 b, out Matrix3x3 result)
    {
        var left = CreateFromMatrix(a);
        Multiply(ref left, ref b, out result);
    }

    /// <summary>transposeᵀ · matrix.</summary>
    public static void MultiplyTransposed(ref Matrix3x3 transpose, ref Matrix3x3 matrix, out Matrix3x3 result)
    {
        // The transpose goes into a local, so the caller's matrix is not changed. For a rotation
        // the transpose is the inverse, so the product first undoes that rotation and then applies
        // matrix.
        Transpose(ref transpose, out var left);
        Multiply(ref left, ref matrix, out result);
    }

    /// <summary>matrix · transposeᵀ.</summary>
    public static void MultiplyByTransposed(ref Matrix3x3 matrix, ref Matrix3x3 transpose, out Matrix3x3 result)
    {
        // The same with the order reversed: for a rotation, the product applies matrix first and
        // then undoes the other one.
        Transpose(ref transpose, out var right);
        Multiply(ref matrix, ref right, out result);
    }

    /// <summary>v · matrix.</summary>
    [MethodImpl(AggressiveInlining)]
    public static void Transform(ref FixVector3 v, ref Matrix3x3 matrix, out FixVector3 result)
    {
        // The sums are collected in a local because v and result may be the same variable. Writing
        // result.x directly would change v.x before the y and z sums had read it.
        FixVector3 product;
        // Component x is v against column 1, y against column 2 and z against column 3. The terms
        // are raw integers, already scaled back by MultiplyRaw, so they can be added directly.
        product.x.RawValue =
            MultiplyRaw(v.x.RawValue, matrix.M11.RawValue)
            + MultiplyRaw(v.y.RawValue, matrix.M21.RawValue)
            + MultiplyRaw(v.z.RawValue, matrix.M31.RawValue);
        product.y.RawValue =
            MultiplyRaw(v.x.RawValue, matrix.M12.RawValue)
            + MultiplyRaw(v.y.RawValue, matrix.M22.RawValue)
            + MultiplyRaw(v.z.RawValue, matrix.M32.RawValue);
        product.z.RawValue =
            MultiplyRaw(v.x.RawValue, matrix.M13.RawValue)
            + MultiplyRaw(v.y.RawValue, matrix.M23.RawValue)
            + MultiplyRaw(v.z.RawValue, matrix.M33.RawValue);
        result = product;
    }

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 Transform(FixVector3 v, Matrix3x3 matrix)
    {
        Transform(ref v, ref matrix, out var result);
        return result;
    }

    /// <summary>v · matrixᵀ.</summary>
    [MethodImpl(AggressiveInlining)]
    public static void TransformTranspose(ref FixVector3 v, ref Matrix3x3 matrix, out FixVector3 result)
    {
        // The local keeps v intact until all three sums are done, as in Transform.
        FixVector3 product;
        // Here v meets the rows instead of the columns, which saves building the transpose. For a
        // rotation this undoes Transform: with rows (0, 1, 0), (−1, 0, 0) and (0, 0, 1), Transform
        // takes (1, 0, 0) to (0, 1, 0) and this takes it back.
        product.x.RawValue =
            MultiplyRaw(v.x.RawValue, matrix.M11.RawValue)
            + MultiplyRaw(v.y.RawValue, matrix.M12.RawValue)
            + MultiplyRaw(v.z.RawValue, matrix.M13.RawValue);
        product.y.RawValue =
            MultiplyRaw(v.x.RawValue, matrix.M21.RawValue)
            + MultiplyRaw(v.y.RawValue, matrix.M22.RawValue)
            + MultiplyRaw(v.z.RawValue, matrix.M23.RawValue);
        product.z.RawValue =
            MultiplyRaw(v.x.RawValue, matrix.M31.RawValue)
            + MultiplyRaw(v.y.RawValue, matrix.M32.RawValue)
            + MultiplyRaw(v.z.RawValue, matrix.M33.RawValue);
        result = product;
    }

    [MethodImpl(AggressiveInlining)]
    public static FixVector3 TransformTranspose(FixVector3 v, Matrix3x3 matrix)
    {
        TransformTranspose(ref v, ref matrix, out var result);
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    public static void Transpose(ref Matrix3x3 matrix, out Matrix3x3 result) =>
        result = new(
            matrix.M11,
            matrix.M21,
            matrix.M31,
            matrix.M12,
            matrix.M22,
            matrix.M32,
            matrix.M13,
            matrix.M23,
            matrix.M33
        );

    public static void Transpose(ref FixMatrix matrix, out Matrix3x3 result)
    {
        // The block is copied first and then transposed in place, so the FixMatrix is only read.
        result = CreateFromMatrix(matrix);
        result.Transpose();
    }

    /// <summary>
    /// Source and target are the same matrix; the static overload has read all nine entries by the
    /// time it assigns.
    /// </summary>
    public void Transpose() => Transpose(ref this, out this);

    public override readonly string ToString() =>
        $"{{{M11}, {M12}, {M13}}} {{{M21}, {M22}, {M23}}} {{{M31}, {M32}, {M33}}}";

    /// <summary>Inlined, so that a caller that needs one row pays for one row.</summary>
    [MethodImpl(AggressiveInlining)]
    internal static Matrix3x3 RotationOf(in FixQuaternion q)
    {
        // The raw values are read into long locals so that the sums and products below are plain
        // integer work without Fix64 operators.
        long x = q.x.RawValue,
            y = q.y.RawValue,
            z = q.z.RawValue,
            w = q.w.RawValue;
        // Each is twice the product it is named for; the doubling comes before the rounding.
        var xx = MultiplyRaw(x + x, x);
        // Doubling first keeps a bit that rounding would drop: an exact product of 3.5 raw units
        // gives 7 when doubled first, but 6 when rounded down to 3 and then doubled.
        var yy = MultiplyRaw(y + y, y);
        var zz = MultiplyRaw(z + z, z);
        var xy = MultiplyRaw(x + x, y);
        var xz = MultiplyRaw(x + x, z);
        var xw = MultiplyRaw(x + x, w);
        var yz = MultiplyRaw(y + y, z);
        var yw = MultiplyRaw(y + y, w);
        var zw = MultiplyRaw(z + z, w);

        Matrix3x3 rotation;
        // ONE is the raw form of 1, so it can be mixed with the raw products. The diagonal is
        // right only for a unit quaternion: z = w = √½ gives zz = 1 and M11 = 0, a quarter turn,
        // but the same quaternion at twice the length gives zz = 4 and M11 = −3.
        rotation.M11.RawValue = ONE - yy - zz;
        // Entries mirrored across the diagonal share their products and differ only in the sign of
        // the w term. For the quarter turn above, zw = 1 gives M12 = 1 and M21 = −1, which agrees
        // with CreateFromAxisAngle. Flipping these signs would give the inverse rotation.
        rotation.M12.RawValue = xy + zw;
        rotation.M13.RawValue = xz - yw;
        rotation.M21.RawValue = xy - zw;
        rotation.M22.RawValue = ONE - xx - zz;
        rotation.M23.RawValue = yz + xw;
        rotation.M31.RawValue = xz + yw;
        rotation.M32.RawValue = yz - xw;
        rotation.M33.RawValue = ONE - xx - yy;
        return rotation;
    }
}
