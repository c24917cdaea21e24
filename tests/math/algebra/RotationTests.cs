/*
 * Checks quaternion operations against System.Numerics, against the equivalent matrices and
 * against their own inverses. Comparisons within a tolerance go through Near, which treats a
 * quaternion and its negative as one rotation. Where different routes must agree exactly, the
 * tests compare bits instead, so reordering the arithmetic in one route breaks them. The remaining
 * tests cover degenerate input such as zero length or opposite directions.
 */
using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Tests.Fixed;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace Kelvane.Mathematics.Tests.Algebra;

public class RotationTests
{
    /// <summary>
    /// Wider than the default tolerance because the reference values are single precision.
    /// </summary>
    private const double FloatError = 2e-6;
    /// <summary>
    /// xUnit creates a new instance for each test case, so every one starts the same sequence
    /// whatever ran before it.
    /// </summary>
    private readonly Random random = new(3);

    [Fact]
    public void Quaternions_agree_with_the_floating_point_ones()
    {
        for (var i = 0; i < 200; i++)
        {
            var (a, b, v) = (random.NextRotation(), random.NextRotation(), random.NextVector(2));
            var (floatA, floatB) = ((Quaternion)a, (Quaternion)b);
            Near(floatA * floatB, a * b, FloatError);
            Near(Quaternion.Concatenate(floatA, floatB), FixQuaternion.Concatenate(a, b), FloatError);
            Near(Quaternion.Slerp(floatA, floatB, 0.25f), FixQuaternion.Slerp(a, b, F64.C0p25), FloatError);
            Near(Vector3.Transform((Vector3)v, floatA), FixQuaternion.Transform(v, a), FloatError);

            // Yaw turns about y, pitch about x and roll about z, hence the order y, x, z.
            var yawPitchRoll = Quaternion.CreateFromYawPitchRoll(v.y.Float, v.x.Float, v.z.Float);
            Near(yawPitchRoll, FixQuaternion.CreateFromYawPitchRoll(v.y, v.x, v.z), FloatError);
            // Euler takes degrees, so the angles in radians are converted first.
            Near(yawPitchRoll, FixQuaternion.Euler(v * MathHelper.ToDegrees(1)), FloatError);

            // Degrees become radians by one 180th and then by π, each product rounded.
            var radians = v * (F64.C1 / F64.C180) * Fix64.Pi;
            Assert.Equal(FixQuaternion.CreateFromYawPitchRoll(radians.y, radians.x, radians.z), FixQuaternion.Euler(v));
        }
    }

    [Fact]
    public void Every_way_to_rotate_a_vector_gives_the_same_bits()
    {
        for (var i = 0; i < 200; i++)
        {
            var (q, v) = (random.NextRotation(), random.NextVector(50));
            var expected = FixQuaternion.Transform(v, q);
            var matrix = Matrix3x3.CreateFromQuaternion(q);
            // Doubling before multiplying keeps a bit that rounding down would drop from 2 · (x ·
            // y).
            Assert.Equal((q.x + q.x) * q.y + (q.z + q.z) * q.w, matrix.M12);
            // Right, Up and Forward are the images of the three axes, so weighting them by the
            // components rotates the vector.
            Assert.Equal(expected, matrix.Right * v.x + matrix.Up * v.y + matrix.Forward * v.z);
            Assert.Equal(expected, FixMatrix.TransformNormal(v, FixMatrix.CreateFromQuaternion(q)));

            FixQuaternion.TransformX(v.x, ref q, out var x);
            FixQuaternion.TransformY(v.y, ref q, out var y);
            FixQuaternion.TransformZ(v.z, ref q, out var z);
            // Each single-axis method covers one component's share, and the shares must add up
            // with no rounding difference.
            Assert.Equal(expected, x + y + z);
        }
    }

    [Fact]
    public void A_rotation_survives_a_trip_through_a_matrix_or_an_axis_and_angle()
    {
        for (var i = 0; i < 200; i++)
        {
            var q = random.NextRotation();
            Near(q, FixQuaternion.CreateFromRotationMatrix(Matrix3x3.CreateFromQuaternion(q)));

            FixQuaternion.GetAxisAngleFromQuaternion(ref q, out var axis, out var angle);
            // Since q and −q are the same rotation, the angle can be kept between 0 and half a
            // turn.
            Assert.InRange(angle.RawValue, 0, Fix64.PI);
            Near(q, FixQuaternion.CreateFromAxisAngle(axis, angle));
            Near(q, FixQuaternion.CreateFromRotationMatrix(Matrix3x3.CreateFromAxisAngle(axis, angle)));
        }

        // A w one raw step above 1 lies outside the domain of the arccosine, so the methods must
        // return a zero angle without passing it on. The axis is then Up by convention.
        var almostIdentity = new FixQuaternion(0, 0, 0, Fix64.One + Raw(1));
        FixQuaternion.GetAxisAngleFromQuaternion(ref almostIdentity, out var up, out var none);
        Assert.Equal((FixVector3.Up, Fix64.Zero), (up, none));
        Assert.Equal(Fix64.Zero, FixQuaternion.GetAngleFromQuaternion(ref almostIdentity));
    }

    [Fact]
    public void Relative_and_local_rotations_compose_back()
    {
        var (start, end) = (random.NextRotation(), random.NextRotation());
        FixQuaternion.GetRelativeRotation(ref start, ref end, out var relative);
        FixQuaternion.GetLocalRotation(ref end, ref start, out var local);
        // The relative rotation is applied after start, the local one before it, so the order of
        // the arguments differs.
        Near(end, FixQuaternion.Concatenate(start, relative));
        Near(end, FixQuaternion.Concatenate(local, start));
    }

    [Fact]
    public void The_inverse_undoes_a_quaternion_of_any_length()
    {
        // The squared length is 30, so conjugating alone would not undo it; the inverse must also
        // divide by that.
        var q = new FixQuaternion(1, -2, 3, 4);
        Near(FixQuaternion.Identity, q * FixQuaternion.Inverse(q));
        Assert.Equal(new FixQuaternion(0, 0, 0, F64.C0p5), FixQuaternion.Inverse(new(0, 0, 0, 2)));
        // A zero quaternion has no inverse and comes back as zero.
        Assert.Equal(default, FixQuaternion.Inverse(default));
    }

    [Fact]
    public void Interpolating_by_reference_flips_the_callers_end()
    {
        // These two are the same rotation with opposite signs. Slerp negates the end to take the
        // short way and writes that through the reference, so a caller that reuses its end sees
        // the change.
        var (start, end) = (FixQuaternion.Identity, -FixQuaternion.Identity);
        FixQuaternion.Slerp(ref start, ref end, F64.C0p5, out var result);
        Assert.Equal((start, start), (result, end));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(-2, -1, -3)]
    [InlineData(-3, 2, 1)]
    public void Turning_toward_a_direction_ends_up_facing_it(int x, int y, int z)
    {
        var (eye, direction) = (V(4, 5, 6), V(x, y, z));
        var lookAt = FixQuaternion.CreateLookAt(eye, eye + direction, FixVector3.Up);
        Near(direction.Normalied, FixQuaternion.Transform(FixVector3.Forward, lookAt));
        Near(lookAt, FixQuaternion.LookAt(direction));

        var from = direction.Normalied;
        // Opposite vectors have a zero cross product, so the method must find a turning axis
        // another way. Up exercises the ordinary case for most directions.
        foreach (var target in new[] { -from, FixVector3.Up })
        {
            var to = target;
            FixQuaternion.GetQuaternionBetweenNormalizedVectors(ref from, ref to, out var arc);
            Near(to, FixQuaternion.Transform(from, arc));
        }
    }

    /// <summary>
    /// Raw 60000 squared is 3.6 · 10^9, less than 2^32, so each square rounds down to zero. The
    /// vector then has no measurable length, although its components are not zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(60000)]
    public void Looking_along_no_direction_does_not_turn(long raw) =>
        Assert.Equal(FixVector3.Zero, FixQuaternion.GetRotationFixVector3(FixVector3.One * Raw(raw)));
}
