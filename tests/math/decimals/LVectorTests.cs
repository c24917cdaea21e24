/*
 * Checks the LFloat vectors, axes and quaternions with hand-worked geometry and against
 * System.Numerics. Exact equality is used where the integer steps determine the result, and
 * AssertNear where table lookups add error. Raw comes from LFloatTests and builds values from
 * millionths. The expected signs also fix the handedness and the turning directions that callers
 * depend on.
 */
using Kelvane.Mathematics.Decimals;
using static Kelvane.Mathematics.Tests.Decimals.LFloatTests;

namespace Kelvane.Mathematics.Tests.Decimals;

public class LVectorTests
{
    [Fact]
    public void Scaling_by_a_fraction_keeps_32_bits_and_scaling_by_a_count_keeps_all()
    {
        // 3000 is raw 3,000,000,000. Cut to a signed 32-bit integer it becomes 3,000,000,000 -
        // 2^32 = -1,294,967,296.
        var cut = Raw(-1_294_967_296);
        Assert.Equal(cut, (new LVector2(3000, 0) * LFloat.one).x);
        Assert.Equal(cut, (new LVector3(0, 0, 3000) / LFloat.one).z);
        Assert.Equal(cut, LMath.Lerp(LFloat.zero, new LFloat(3000), LFloat.one));
        // An integer factor skips the scaling by a million, and with it the cut to 32 bits.
        Assert.Equal(new LVector2(3000, 0), new LVector2(3000, 0) * 1);
    }

    [Fact]
    public void Lengths_and_directions_match_the_3_4_5_triangle()
    {
        Assert.Equal(new LVector2(true, 600_000, 800_000), new LVector2(3, 4).normalized);
        Assert.Equal(LVector2.zero, LVector2.zero.normalized);
        // The points differ by (0, 3, 4), so the distance is 5.
        Assert.Equal(new LFloat(5), LVector3Int.Distance(new(1, 3, 4), LVector3Int.right));
        // The target is 50 away, so a step of 10 covers a fifth of it. In the next case it is 5
        // away and is reached without overshoot.
        Assert.Equal(new LVector3(6, 8, 0), LMath.MoveTowards(LVector3.zero, new LVector3(30, 40, 0), 10));
        Assert.Equal(new LVector3(3, 4, 0), LMath.MoveTowards(LVector3.zero, new LVector3(3, 4, 0), 10));
    }

    [Fact]
    public void Turns_go_the_stated_way()
    {
        Assert.Equal(LVector2.down, LVector2.Rotate(LVector2.right, LVector2.ROTATE_CW_90));
        // A count of quarter turns goes clockwise when positive, but the angle in degrees below
        // goes counterclockwise and carries the table's error.
        Assert.Equal(LVector2.up, LVector2.Rotate(LVector2.right, -1));
        Assert.Equal(new LVector2(true, 872, 999_999), LVector2.right.Rotate(90));

        var point = new LVector3(1, 2, 3);
        // Forward along +x puts local x on -z, so (1, 2, 3) turns to (3, 2, -1), and adding one
        // gives (4, 3, 0).
        Assert.Equal(new LVector3(4, 3, 0), LMath.Transform(point, LVector3.right, LVector3.one));
        // Scale comes first: (1, 4, 9) turns to (9, 4, -1), then moves to (10, 5, 0).
        Assert.Equal(new LVector3(10, 5, 0), LMath.Transform(point, LVector3.right, LVector3.one, point));
        // The axes are the images of local x, y and z: 1 * back + 2 * up + 3 * right = (3, 2, -1).
        var frame = new LAxis3D(LVector3.back, LVector3.up, LVector3.right);
        Assert.Equal(new LVector3(3, 2, -1), frame.LocalToWorld(point));
        Assert.Equal(point, frame.WorldToLocal(new LVector3(3, 2, -1)));
    }

    [Fact]
    public void Bad_indices_are_named()
    {
        (Func<object> Read, string Message)[] cases =
        [
            (() => LVector3.one[3], "vector idx invalid3"),
            (() => LVector2Int.one[2], "Invalid Vector2Int index addressed: 2!"),
            (() => LQuaternion.identity[4], "Invalid LQuaternion index!"),
            (() => LMatrix33.identity[9], "Invalid matrix index!"),
            (() => LMatrix33.identity.GetRow(3), "Invalid row index!"),
            (() => LQuaternion.FromToRotation(LVector3.up, LVector3.right), "Not Available!"),
        ];
        // Assert.Throws wants the exact type, so even the unavailable rotation has to raise
        // IndexOutOfRangeException.
        Assert.All(cases, c => Assert.Equal(c.Message, Assert.Throws<IndexOutOfRangeException>(c.Read).Message));
    }

    /// <summary>
    /// Turns near 180 degrees make the matrix trace negative, so the way back to a quaternion
    /// cannot rely on a large w. The x angles stay within 90 degrees of zero, which keeps the Euler
    /// angles unique; 350 stands for -10.
    /// </summary>
    [Theory]
    [InlineData(20, 30, 40)]
    [InlineData(10, 170, 20)]
    [InlineData(10, 20, 170)]
    [InlineData(350, 190, 175)]
    public void Rotations_agree_with_floating_point_and_survive_round_trips(int x, int y, int z)
    {
        var q = LQuaternion.Euler(x, y, z);
        // The parameters are yaw, pitch, roll, hence the order y, x, z.
        var twin = System.Numerics.Quaternion.CreateFromYawPitchRoll(
            float.DegreesToRadians(y),
            float.DegreesToRadians(x),
            float.DegreesToRadians(z)
        );
        var expected = System.Numerics.Vector3.Transform(new(1, 2, 3), twin);
        var (point, turned) = (
            new LVector3(1, 2, 3),
            new LVector3((LFloat)expected.X, (LFloat)expected.Y, (LFloat)expected.Z)
        );

        AssertNear(turned, q * point, 0.02);
        AssertNear(turned, LQuaternion.QuaternionToMatrix(q) * point, 0.02);
        AssertNear(turned, LQuaternion.MatrixToQuaternion(LQuaternion.QuaternionToMatrix(q)) * point, 0.02);
        AssertNear(turned, LQuaternion.LookRotation(q * LVector3.forward, q * LVector3.up) * point, 0.02);
        AssertNear(new LVector3(x, y, z), q.eulerAngles, 0.3);
        q.ToAngleAxis(out var angle, out var axis);
        AssertNear(turned, LQuaternion.AngleAxis(angle, axis) * point, 0.02);
    }

    [Fact]
    public void Interpolation_takes_the_short_way()
    {
        var quarter = LQuaternion.Euler(0, 90, 0);
        Assert.Equal(new LQuaternion(0, 706489, 0, 707723), quarter);
        // The squares of the components add up to about 0.9999985, so even equal quaternions are a
        // nonzero angle apart.
        Assert.Equal(Raw(3_623_843), LQuaternion.Angle(quarter, quarter));

        // Negating all four components leaves the rotation the same. Without a sign flip, halfway
        // would lie on the long arc, at 225 degrees and not 45.
        var (start, negated) = (LQuaternion.identity, new LQuaternion(0, -706489, 0, -707723));
        AssertNear(new LVector3(0, 45, 0), LQuaternion.Lerp(start, negated, LFloat.half).eulerAngles, 0.3);
        AssertNear(new LVector3(0, 45, 0), LQuaternion.Slerp(start, negated, LFloat.half).eulerAngles, 0.3);
        AssertNear(new LVector3(0, 30, 0), LQuaternion.RotateTowards(start, quarter, 30).eulerAngles, 0.3);
        // Looking along the up axis leaves no sideways direction to build from, and the result is
        // the identity.
        Assert.Equal(start, LQuaternion.LookRotation(LVector3.up));
    }

    private static void AssertNear(LVector3 expected, LVector3 actual, double distance) =>
        Assert.True((expected - actual).magnitude.ToDouble() < distance, $"{actual} is not near {expected}");
}
