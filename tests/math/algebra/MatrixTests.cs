/*
 * Checks the matrix types against System.Numerics, against one another and against results worked
 * out by hand. The larger products serve as the reference for the smaller ones, whose results must
 * be blocks of the same matrix. Other tests compare exact values, which fix the order of
 * operations and the handling of singular input. Vectors are rows here, so a transform multiplies
 * the vector from the left.
 */
using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Tests.Fixed;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Vector3 = System.Numerics.Vector3;

namespace Kelvane.Mathematics.Tests.Algebra;

public class MatrixTests
{
    // Small whole numbers, so that floating-point products of them are exact too.
    private static readonly FixMatrix A = new(2, -3, 5, 7, 11, 13, -1, 4, 6, 8, 9, -10, 12, -14, 15, 16);
    private static readonly FixMatrix B = new(1, 4, -9, 2, 7, -5, 3, 8, -6, 10, 12, 11, 13, 15, -2, 14);

    [Fact]
    public void Four_by_four_algebra_agrees_with_floating_point()
    {
        var (floatA, floatB) = ((Matrix4x4)A, (Matrix4x4)B);
        // The round trip through float loses nothing, because the entries are small whole numbers.
        Assert.Equal(A, (FixMatrix)floatA);
        Assert.Equal(new Vector3(12, -14, 15), floatA.Translation);
        Assert.Equal((FixMatrix)(floatA * floatB), A * B);
        Assert.Equal(floatA.GetDeterminant(), A.Determinant().Float);
        Matrix4x4.Invert(floatA, out var inverse);
        Near(inverse, FixMatrix.Invert(A));
        // A scale of zero makes the determinant zero, and the inverse is then the zero matrix.
        Assert.Equal(default, FixMatrix.Invert(FixMatrix.CreateScale(1, 0, 1)));

        // The matrix is a value type, so m is a copy and transposing it below leaves A alone.
        var (m, v) = (A, V(1, 2, 3));
        // Translation sits in the last row: the first component is 1·2 + 2·11 + 3·6 + 12 = 54.
        Assert.Equal(new Vector4(54, 33, 45, 1), FixMatrix.Transform(v, m));
        FixMatrix.Transform(ref v, ref m, out FixVector3 point);
        m.Transpose();
        // Transforming by the transpose of an already transposed matrix must give the first point
        // again.
        FixMatrix.TransformTranspose(ref v, ref m, out FixVector3 samePoint);
        Assert.Equal(new Vector4(54, 33, 45, 1), FixMatrix.TransformTranspose(v, m));
        Assert.Equal((V(54, 33, 45), V(54, 33, 45)), (point, samePoint));
    }

    [Fact]
    public void Smaller_products_are_blocks_of_the_four_by_four_product()
    {
        var (a4, b4) = (A, B);
        var (a, b) = (Matrix3x3.CreateFromMatrix(A), Matrix3x3.CreateFromMatrix(B));
        // Widening both blocks to four by four lets the product tested above supply the expected
        // result.
        var ab = Matrix3x3.CreateFromMatrix(Matrix3x3.ToMatrix4X4(a) * Matrix3x3.ToMatrix4X4(b));
        Assert.Equal(ab, a * b);
        Matrix3x3.Transpose(ref a4, out var aTransposed);
        Matrix3x3.Transpose(ref b, out var bTransposed);
        // The output is also an input here and on the next line, so the methods must finish
        // reading before they write.
        Matrix3x3.MultiplyTransposed(ref aTransposed, ref b, out aTransposed);
        Matrix3x3.MultiplyByTransposed(ref a, ref bTransposed, out bTransposed);
        Assert.Equal((ab, ab), (aTransposed, bTransposed));

        // The first two rows of one factor and the first two columns of the other are enough for
        // the matching part of the product.
        var rows = new Matrix2x3(a.M11, a.M12, a.M13, a.M21, a.M22, a.M23);
        var columns = new Matrix3x2(b.M11, b.M12, b.M21, b.M22, b.M31, b.M32);
        Matrix2x3.Multiply(ref rows, ref b4, out var top);
        Matrix3x2.Multiply(ref a4, ref columns, out var left);
        Matrix2x2.Multiply(ref rows, ref columns, out var corner);
        Assert.Equal(new Matrix2x3(ab.M11, ab.M12, ab.M13, ab.M21, ab.M22, ab.M23), top);
        Assert.Equal(new Matrix3x2(ab.M11, ab.M12, ab.M21, ab.M22, ab.M31, ab.M32), left);
        Assert.Equal(new Matrix2x2(ab.M11, ab.M12, ab.M21, ab.M22), corner);
    }

    [Fact]
    public void An_oblong_matrix_transforms_in_both_directions()
    {
        var wide = new Matrix2x3(1, 2, 3, 4, 5, 6);
        Matrix2x3.Transpose(ref wide, out var tall);
        var (two, three) = (new FixVector2(1, 10), V(1, 10, 100));
        // Two components run down the rows: 1·1 + 10·4 = 41. The transposed matrix must give the
        // same result through the other type.
        Matrix2x3.Transform(ref two, ref wide, out var wideThree);
        Matrix3x2.Transform(ref two, ref tall, out var tallThree);
        // Three components run along the rows instead: 1·1 + 10·2 + 100·3 = 321. The digits show
        // which entry met which component.
        Matrix2x3.Transform(ref three, ref wide, out var wideTwo);
        Matrix3x2.Transform(ref three, ref tall, out var tallTwo);
        Assert.Equal((V(41, 52, 63), V(41, 52, 63)), (wideThree, tallThree));
        Assert.Equal((new FixVector2(321, 654), new FixVector2(321, 654)), (wideTwo, tallTwo));
        Assert.Equal("{1, 4} {2, 5} {3, 6}", tall.ToString());
    }

    [Fact]
    public void The_two_by_two_inverse_negates_before_it_multiplies()
    {
        // The determinant is 3, and its reciprocal is cut to raw 1431655765. Half of that is
        // 715827882.5, and products round down, so negating first gives −715827883, whereas
        // negating last would give −715827882.
        var matrix = new Matrix2x2(2, F64.C0p5, 2, 2);
        Matrix2x2.Invert(ref matrix, out matrix);
        Assert.Equal(new Matrix2x2(Raw(2863311530), Raw(-715827883), Raw(-2863311530), Raw(2863311530)), matrix);
    }

    [Fact]
    public void The_inverse_is_the_transposed_cofactors_over_the_determinant()
    {
        // The zero in the first corner forces a row swap if elimination is used. The determinant
        // is −2·13 + 1·4 = −22, the divisor below.
        var matrix = new Matrix3x3(0, 2, 1, 3, -1, 2, 1, 1, 5);
        var expected = Matrix3x3.AdjugateTranspose(matrix) * (Fix64.One / -22);
        // AdjugateTranspose holds the cofactors untransposed, so this step turns the scaled result
        // into the inverse.
        expected.Transpose();
        Assert.True(Matrix3x3.Invert(ref matrix, out matrix));
        Near((Matrix4x4)Matrix3x3.ToMatrix4X4(expected), Matrix3x3.ToMatrix4X4(matrix), 1e-7);
    }

    [Fact]
    public void A_singular_matrix_is_inverted_on_its_first_invertible_block()
    {
        // The cases cover the three two by two blocks on the diagonal, then single diagonal
        // entries, then zero. Rows and columns outside the chosen block stay zero in the inverse.
        var half = F64.C0p5;
        (Matrix3x3 Matrix, Matrix3x3 Inverse)[] cases =
        [
            (new(1, 2, 0, 3, 4, 0, 0, 0, 0), new(-2, 1, 0, F64.C1p5, -half, 0, 0, 0, 0)),
            (new(0, 0, 0, 0, 1, 2, 0, 3, 4), new(0, 0, 0, 0, -2, 1, 0, F64.C1p5, -half)),
            (new(1, 0, 2, 0, 0, 0, 3, 0, 4), new(-2, 0, 1, 0, 0, 0, F64.C1p5, 0, -half)),
            (Matrix3x3.CreateScale(2, 0, 0), Matrix3x3.CreateScale(half, 0, 0)),
            (Matrix3x3.CreateScale(0, 2, 0), Matrix3x3.CreateScale(0, half, 0)),
            (Matrix3x3.CreateScale(0, 0, 2), Matrix3x3.CreateScale(0, 0, half)),
            (default, default),
        ];
        foreach (var (singular, inverse) in cases)
        {
            var matrix = singular;
            // A failed inversion must leave its input as it was, since the adaptive one starts
            // from the same variable.
            Assert.False(Matrix3x3.Invert(ref matrix, out var failed));
            Assert.Equal(default, failed);
            Matrix3x3.AdaptiveInvert(ref matrix, out matrix);
            Assert.Equal(inverse, matrix);
        }
    }

    [Fact]
    public void A_pivot_tie_goes_to_the_later_row()
    {
        // The last column lies outside the elimination, and the singular second pivot stops it half way.
        Fix64[,] system =
        {
            { 1, 0, 5, 70 },
            { -1, 0, 3, 80 },
        };
        // The rows tie on 1 and −1. Taking the second one and dividing by −1 gives 1, 0, −3, and
        // subtracting it from the other leaves 0, 0, 8. Choosing the first would have left 5 in
        // place of −3.
        Assert.False(Matrix3x6.Gauss(system, 2, 3));
        Assert.Equal([1, 0, -3, 70, 0, 0, 8, 80], system.Cast<Fix64>());
    }

    [Fact]
    public void An_axis_rotation_negates_an_axis_component_before_scaling_it()
    {
        // The axis already has length 1: 0.2304 + 0.36 + 0.4096.
        var (axis, angle) = (V(0.48, 0.6, -0.64), Fix64.One);
        var (sine, versine) = (Fix64.Sin(angle), F64.C1 - Fix64.Cos(angle));
        var matrix = Matrix3x3.CreateFromAxisAngle(axis, angle);
        // Products round down, so −z · sine may differ by one raw step from −(z · sine). Exact
        // equality therefore pins where the sign is applied.
        Assert.Equal(versine * (axis.x * axis.y) + -axis.z * sine, matrix.M21);
        Assert.Equal(versine * (axis.x * axis.z) + -axis.y * sine, matrix.M13);
        Assert.Equal(versine * (axis.y * axis.z) + -axis.x * sine, matrix.M32);
    }

    [Fact]
    public void Skew_and_outer_product_matrices_act_as_their_products()
    {
        var (a, b, w) = (V(1, 2, 3), V(-4, 5, 7), V(2, -3, 5));
        Matrix3x3.CreateCrossProduct(ref a, out var skew);
        Matrix3x3.CreateOuterProduct(ref a, ref b, out var outer);
        Assert.Equal(FixVector3.Cross(w, a), Matrix3x3.Transform(w, skew));
        // Transposing a skew matrix flips its sign, which swaps the factors of the cross product.
        Assert.Equal(FixVector3.Cross(a, w), Matrix3x3.TransformTranspose(w, skew));
        // The row vector meets a first: w · a is 2 − 6 + 15 = 11, so the result is 11 times b.
        Assert.Equal(b * FixVector3.Dot(w, a), Matrix3x3.Transform(w, outer));
    }

    [Fact]
    public void Camera_matrices_agree_with_floating_point()
    {
        // The direction is not of unit length, so the methods must normalize it themselves.
        var (eye, forward) = (new Vector3(1, 2, 3), new Vector3(0.5f, 1, 1));
        Near(Matrix4x4.CreateWorld(eye, forward, Vector3.UnitY), FixMatrix.CreateWorldRH(eye, forward, FixVector3.Up));
        Near(
            Matrix4x4.CreateLookAt(eye, eye + forward, Vector3.UnitY),
            FixMatrix.CreateLookAtRH(eye, eye + forward, FixVector3.Up)
        );
        Near(
            Matrix4x4.CreatePerspectiveFieldOfView(1, 2, 3, 40),
            FixMatrix.CreatePerspectiveFieldOfViewRH(1, 2, 3, 40)
        );
        // Bounds that are not centred on zero make the offsets in the last row count.
        FixMatrix.CreateOrthographicRH(-1, 3, -2, 7, 1, 11, out var orthographic);
        Near(Matrix4x4.CreateOrthographicOffCenter(-1, 3, -2, 7, 1, 11), orthographic);
    }
}
