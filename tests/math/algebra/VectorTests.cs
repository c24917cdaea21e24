/*
 * Pins the exact results of the fixed-point vector types, down to the last raw bit. Expected
 * values are built from scalar operations or raw constants, so a formula that is equal in algebra
 * but rounds elsewhere fails. The tests share no state.
 */
using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Tests.Fixed;

namespace Kelvane.Mathematics.Tests.Algebra;

public class VectorTests
{
    [Fact]
    public void Operations_round_each_product_as_the_scalar_does()
    {
        var random = new Random(2);
        for (var i = 0; i < 200; i++)
        {
            var (a, b) = (random.NextVector(100), random.NextVector(100));
            // Each product is rounded before the sum. Adding wide products and rounding once could
            // differ in the last bit.
            Assert.Equal(a.x * b.x + a.y * b.y + a.z * b.z, FixVector3.Dot(a, b));
            Assert.Equal(new FixVector3(a.x * b.x, a.y * b.y, a.z * b.z), a * b);
            Assert.Equal(new FixVector3(a.x - b.x, a.y - b.y, a.z - b.z), a + -b);

            var cross = new FixVector3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
            // The result overwrites an input, so cross has to be worked out first.
            FixVector3.Cross(ref a, ref b, out a);
            Assert.Equal(cross, a);
        }
        // MinValue has no positive counterpart, so its negation saturates at MaxValue.
        Assert.Equal(new FixVector3(Fix64.MaxValue, 0, -1), -new FixVector3(Fix64.MinValue, 0, 1));
    }

    [Fact]
    public void Normalizing_multiplies_by_one_reciprocal()
    {
        // 2^32 / 5 is 858993459.2, floored to this raw value; each component is then multiplied by
        // it.
        var fifth = Raw(858993459);
        Assert.Equal(new FixVector3(3 * fifth, 0, 4 * fifth), V(3, 0, 4).Normalied);
        Assert.Equal(new FixVector2(3 * fifth, 4 * fifth), FixVector2.Normalize(new(3, 4)));
        Assert.Equal(new Vector4(fifth, 2 * fifth, 2 * fifth, 4 * fifth), Vector4.Normalize(new(1, 2, 2, 4)));
        Assert.Equal(FixVector3.Zero, FixVector3.Zero.Normalied);
        // int.MaxValue is what the largest Fix64 times raw 1 floors to: (2^63 - 1) >> 32.
        Assert.Equal(Raw(int.MaxValue), new FixVector3(Raw(1), 0, 0).Normalied.x);
    }

    [Fact]
    public void Only_the_3D_by_value_interpolation_clamps()
    {
        var (start, end) = (V(1, 2, 3), V(2, 4, 6));
        // The by-ref overload extrapolates: 1 + 2 * (2 - 1) = 3. The by-value one below stops at
        // either end.
        FixVector3.Lerp(ref start, ref end, 2, out var extrapolated);
        Assert.Equal(V(3, 6, 9), extrapolated);
        Assert.Equal(end, FixVector3.Lerp(start, end, 2));
        Assert.Equal(start, FixVector3.Lerp(start, end, -1));
        Assert.Equal(new Vector4(V(3, 6, 9), 2), Vector4.Lerp(new(start, 0), new(end, 1), 2));

        // Each end is weighted and floored by itself: a step of raw 1 from raw 1 toward raw 2 keeps nothing of either.
        (start, end) = (new(Raw(1), 0, 0), new(Raw(2), 0, 0));
        FixVector3.Lerp(ref start, ref end, Raw(1), out var floored);
        Assert.Equal(FixVector3.Zero, floored);
    }

    [Fact]
    public void A_Hermite_curve_reproduces_a_cubic()
    {
        // (t, t², t³, 1) has the tangent (1, 2t, 3t², 0).
        var t = F64.C0p25;
        // The arguments run value, tangent, value, tangent. The tangents are those of the cubic at
        // 0 and 1: (1, 0, 0) and (1, 2, 3).
        Assert.Equal(
            new FixVector3(t, t * t, t * t * t),
            FixVector3.Hermite(V(0, 0, 0), V(1, 0, 0), V(1, 1, 1), V(1, 2, 3), t)
        );
        Assert.Equal(
            new Vector4(t, t * t, t * t * t, 1),
            Vector4.Hermite(Vector4.UnitW, Vector4.UnitX, new(1, 1, 1, 1), new(1, 2, 3, 0), t)
        );
    }

    [Fact]
    public void Hashes_are_fixed_and_other_types_are_never_equal()
    {
        Assert.Equal(6, V(1, 2, 3).GetHashCode());
        Assert.Equal(533000401 ^ 920419813, new Int2(1, 1).GetHashCode());
        Assert.False(new Int2(0, 0).Equals(null));
        Assert.False(FixVector3.Zero.Equals(FixVector2.Zero));
    }
}
