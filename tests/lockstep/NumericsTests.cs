/*
 * Pins the results of the deterministic number code: random generators, hashes, Bezier curves, and
 * the JSON of fixed-point and physics values. The expected values are exact, since a change in
 * rounding, in the order of products or in a seed would give other numbers. LRandom keeps its
 * state in static members, so its draws here depend on the draws before them.
 */
using System.Net;
using System.Text.Json;
using Kelvane.Lockstep.Json;
using Kelvane.Lockstep.Numerics;
using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Tests;

public class NumericsTests
{
    [Fact]
    public void The_generators_start_from_their_fixed_seeds()
    {
        // This holds for a generator nobody has drawn from or seeded before in the process; the
        // tuple is evaluated from left to right.
        Assert.Equal((55128615u, 2288128484u, 3805481897u), (LRandom.Next(), LRandom.Next(), LRandom.Next()));
        Assert.Equal(16838u, new Numerics.Random().Next());
        // After seeding, the inverted Range(5, 2) gives its first argument instead of failing.
        LRandom.SetSeed(1);
        Assert.Equal(
            [3, 5, 8, 780],
            [LRandom.Range(3, 4), LRandom.Range(5, 2), LRandom.Range(0, 10), LRandom.Next(-1000)]
        );
    }

    [Fact]
    public void Hashes_are_fixed_numbers()
    {
        var idx = 3;
        Assert.Equal(4591, new LFloat(true, 1500000).GetHash(ref idx));
        Assert.Equal(452895, new LVector3(true, 1000000, -2000000, 5000000000).GetHash(ref idx));
        Assert.Equal(2 + 17 * 3, new LVector2(true, 0, 1).GetHash(ref idx));
        // 2^32 + 5 hashes to 5, which is what its low 32 bits hold.
        Assert.Equal([5, -2], [((1L << 32) + 5).GetHash(ref idx), ((short)-2).GetHash(ref idx)]);
        Assert.Equal([0, -2128831035, 440920331], new[] { null, "", "abc" }.Select(s => s.GetHash(ref idx)));
        // The index is passed by reference but must come back unchanged.
        Assert.Equal(3, idx);
    }

    [Fact]
    public void Curves_round_product_by_product()
    {
        // With t = 0.333333 the weights are 0.444444, 0.444444, 0.111110 and 0.296296, 0.444444, 0.222221, 0.037036.
        var t = new LFloat(true, 333333);
        LVector3 x = LVector3.right,
            y = LVector3.up,
            z = LVector3.forward;
        // The points are unit vectors, so each component shows one weight. Products are cut to six
        // decimals: 0.333333 squared is 0.111110888889 and becomes 0.111110.
        Assert.Equal(new(true, 444444, 444444, 111110), BezierUtility.BezierCurve(x, y, z, t));
        // The point z is given twice, so its component is the sum of the last two weights.
        Assert.Equal(new(true, 296296, 444444, 222221 + 37036), BezierUtility.BezierCurve(x, y, z, z, t));

        // The array overload must equal repeated interpolation between neighbours. One point gives
        // itself and no points give zero.
        var halves = BezierUtility.BezierCurve(
            BezierUtility.BezierCurve(x, y, t),
            BezierUtility.BezierCurve(y, z, t),
            t
        );
        Assert.Equal(halves, BezierUtility.BezierCurve([x, y, z], t));
        Assert.Equal(x, BezierUtility.BezierCurve([x], t));
        Assert.Equal(LVector3.zero, BezierUtility.BezierCurve([], t));
    }

    [Fact]
    public void Fixed_point_values_pass_through_json_raw()
    {
        var value = (new LFloat(true, long.MinValue), new LVector2(true, 1, 2), new LVector3(true, 3, 4, 5));
        const string text =
            """{"Item1":{"_val":-9223372036854775808},"Item2":{"_x":1,"_y":2},"Item3":{"_x":3,"_y":4,"_z":5}}""";
        Assert.Equal(text, value.ToJson());
        Assert.Equal(value, JsonUtil.ToObject<(LFloat, LVector2, LVector3)>(text));

        var more = (new LQuaternion(1, 2, 3, 4), new LVector3Int(5, 6, 7));
        Assert.Equal(more, JsonUtil.ToObject<(LQuaternion, LVector3Int)>(more.ToJson()));
        // A plain 3 is read as a whole number, raw 3000000, while _val is taken raw. The missing z
        // becomes 0 and the unknown member is ignored.
        Assert.Equal(new(true, 3000000, 7, 0), JsonUtil.ToObject<LVector3>("""{"x":3,"y":{"_val":7},"other":[]}"""));
        // A fraction, a number one above int.MaxValue and a string are refused.
        foreach (var refused in new[] { "1.5", "2147483648", "\"1\"" })
            Assert.Throws<JsonException>(() => JsonUtil.ToObject<LFloat>(refused));
    }

    [Fact]
    public void Physics_values_and_end_points_pass_through_json_exactly()
    {
        var vector = new FixVector3(Fix64.FromRaw(1), Fix64.FromRaw(-2), Fix64.FromRaw(long.MaxValue));
        var value = (vector, Matrix3x3.Identity, IPEndPoint.Parse("1.2.3.4:5"));
        Assert.Equal(value, JsonUtil.ToObject<(FixVector3, Matrix3x3, IPEndPoint)>(value.ToJson()));
        Assert.Equal("""{"RawValue":-2}""", vector.y.ToJson());
    }
}
