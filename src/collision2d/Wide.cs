namespace Kelvane.Collision2D;

/// <summary>
/// <see cref="LFloat"/> arithmetic on raw values with 128-bit intermediates. Each operation truncates where its
/// 64-bit counterpart does, so the two agree wherever that one does not wrap.
/// </summary>
internal static class Wide
{
    public static Int128 Multiply(LFloat a, LFloat b) => Rescale(Math.BigMul(a._val, b._val));

    public static Int128 Multiply(Int128 a, Int128 b) => Rescale(a * b);

    public static LFloat Divide(Int128 a, Int128 b) => b == 0 ? LFloat.zero : Saturate(a * LFloat.Precision / b);

    public static Int128 Dot(LVector2 a, LVector2 b) => Rescale(Math.BigMul(a._x, b._x) + Math.BigMul(a._y, b._y));

    public static Int128 Dot(LVector3 a, LVector3 b) => Rescale(RawDot(a, b));

    /// <summary>The cross product of the raw values, not rescaled, so its sign is exact.</summary>
    public static Int128 RawCross(LVector2 a, LVector2 b) => Math.BigMul(a._x, b._y) - Math.BigMul(a._y, b._x);

    public static LVector3 Normalize(LVector3 v)
    {
        var length = FloorSqrt(RawDot(v, v));
        return new LVector3(Divide(v._x, length), Divide(v._y, length), Divide(v._z, length));
    }

    public static Int128 Sqrt(Int128 value) => FloorSqrt(value * LFloat.Precision);

    public static LFloat Saturate(Int128 raw) => new(true, long.CreateSaturating(raw));

    private static Int128 RawDot(LVector3 a, LVector3 b) =>
        Math.BigMul(a._x, b._x) + Math.BigMul(a._y, b._y) + Math.BigMul(a._z, b._z);

    // 128-bit division is slow and rarely needed.
    private static Int128 Rescale(Int128 product) =>
        product == (long)product ? (long)product / LFloat.Precision : product / LFloat.Precision;

    private static Int128 FloorSqrt(Int128 value)
    {
        if (value <= long.MaxValue)
            return LMath.Sqrt(long.CreateSaturating(value));

        // Newton's iteration falls from any start above the root and stops at its floor.
        var root = Int128.One << ((int)Int128.Log2(value) / 2 + 1);
        while (true)
        {
            var next = (root + value / root) >> 1;
            if (next >= root)
                return root;
            root = next;
        }
    }
}
