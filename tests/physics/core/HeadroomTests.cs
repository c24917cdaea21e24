/*
 * Compares the shortcuts of Headroom, bit for bit, with the plain operators of Fix64, vectors and
 * matrices. Each pair from Edges becomes a factor and a value, WithExtreme hides them among tiny
 * entries, and a Headroom made from the factor alone must then give the operator's result,
 * overflow included.
 */
namespace Kelvane.Physics.Tests.Core;

public class HeadroomTests
{
    // Both sides of every power of two, where a product first stops fitting 64 bits.
    private static readonly Fix64[] Edges =
    [
        .. from bit in Enumerable.Range(0, 64)
        from sign in (long[])[1, -1]
        from step in (long[])[-1, 0, 1]
        select Fix64.FromRaw(sign * (1L << bit) + step),
    ];

    [Fact]
    public void Products_have_the_bits_of_the_operators_on_both_sides_of_every_limit()
    {
        int turn = 0;
        foreach (var factor in Edges)
        {
            foreach (var value in Edges)
            {
                // The extreme entries move from place to place, so that each is seen to count.
                turn++;
                // The places repeat after 27 turns: turn 5 puts the factor third (5 % 3 = 2), the
                // value second (5 / 3 % 3 = 1) and the factors in Right (5 / 9 % 3 = 0).
                var (factors, v) = (WithExtreme(factor, turn % 3), WithExtreme(value, turn / 3 % 3));
                var small = WithExtreme(default, 0);
                Matrix3x3 matrix = new()
                {
                    Right = turn / 9 % 3 == 0 ? factors : small,
                    Up = turn / 9 % 3 == 1 ? factors : small,
                    Forward = turn / 9 % 3 == 2 ? factors : small,
                };

                Assert.Equal(v * factor, Headroom.For(factor).Scale(factor, v));
                Assert.Equal(Matrix3x3.Transform(v, matrix), Headroom.For(matrix).Transform(v, ref matrix));
                // The default has seen no factors, so it must match whatever their size.
                foreach (var headroom in (Headroom[])[Headroom.For(factors), default])
                {
                    Assert.Equal(factors * value, headroom.Scale(factors, value));
                    Assert.Equal(FixVector3.Dot(factors, v), headroom.Dot(factors, v));
                    Assert.Equal(FixVector3.Cross(v, factors), headroom.Cross(v, factors));
                }
            }
        }
    }

    /// <summary>
    /// The other entries are the smallest nonzero values, of opposite signs, so that they too can
    /// alter the last bits.
    /// </summary>
    private static FixVector3 WithExtreme(Fix64 extreme, int place)
    {
        var (one, minusOne) = (Fix64.FromRaw(1), Fix64.FromRaw(-1));
        return place switch
        {
            0 => new(extreme, one, minusOne),
            1 => new(minusOne, extreme, one),
            _ => new(one, minusOne, extreme),
        };
    }
}
