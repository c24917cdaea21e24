namespace Kelvane.Mathematics;

public partial struct Fix64
{
    private const int LastLutIndex = LUT_SIZE - 1;
    private const int MaximumAtanTerms = 28;

    /// <summary>The sine, interpolated from a table and accurate to a few raw steps.</summary>
    public static Fix64 Sin(Fix64 x)
    {
        var angle = ClampSinValue(x.RawValue, out var flipHorizontal, out var flipVertical);
        var index = NearestLutIndex(angle, out var indexError);
        var table = SinLut;
        var value = flipHorizontal
            ? table[LastLutIndex - index]
                - Correction(table[LastLutIndex - index], table[LastLutIndex - index - SignI(indexError)], indexError)
            : Interpolate(table, index, indexError);
        return new(flipVertical ? -value : value);
    }

    /// <summary>The sine without interpolation, accurate to about 1e−5.</summary>
    public static Fix64 FastSin(Fix64 x)
    {
        var angle = ClampSinValue(x.RawValue, out var flipHorizontal, out var flipVertical);
        var index = Math.Min((int)(angle >> 15), LastLutIndex);
        var value = SinLut[flipHorizontal ? LastLutIndex - index : index];
        return new(flipVertical ? -value : value);
    }

    public static Fix64 Cos(Fix64 x) => Sin(ToSineArgument(x));

    /// <summary>The cosine without interpolation, accurate to about 1e−5.</summary>
    public static Fix64 FastCos(Fix64 x) => FastSin(ToSineArgument(x));

    /// <summary>The tangent, interpolated from a table. It loses accuracy close to ±π/2.</summary>
    public static Fix64 Tan(Fix64 x)
    {
        var angle = x.RawValue % PI;
        var flip = angle < 0;
        if (flip)
            angle = -angle;
        if (angle > PI_OVER_2)
        {
            flip = !flip;
            angle = PI - angle;
        }

        var index = NearestLutIndex(angle, out var indexError);
        var value = Interpolate(TanLut, index, indexError);
        return new(flip ? -value : value);
    }

    /// <summary>The arc tangent, in [−π/2, π/2].</summary>
    public static Fix64 Atan(Fix64 z)
    {
        if (z == Zero)
            return Zero;

        var magnitude = Abs(z);
        var angle =
            magnitude == One ? PiOver4
            : magnitude > One ? PiOver2 - AtanSeries(One / magnitude)
            : AtanSeries(magnitude);
        return z < Zero ? -angle : angle;
    }

    /// <summary>The arc cosine, in [0, π].</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="x"/> is outside [−1, 1].</exception>
    public static Fix64 Acos(Fix64 x)
    {
        if (x == Zero)
            return PiOver2;

        var angle = Atan(Sqrt(One - x * x) / x);
        return x < Zero ? angle + Pi : angle;
    }

    /// <summary>The angle of the point (x, y), in [−π, π]. The origin gives zero.</summary>
    public static Fix64 Atan2(Fix64 y, Fix64 x) =>
        TryGetSlope(y, x, out var z) ? ToQuadrant(Atan(z), y, x) : PiOver2 * Sign(y);

    /// <summary>The angle of the point (x, y) from z / (1 + 0.28·z²), accurate to about 0.005.</summary>
    public static Fix64 FastAtan2(Fix64 y, Fix64 x)
    {
        if (!TryGetSlope(y, x, out var z))
            return PiOver2 * Sign(y);
        if (Abs(z) < One)
            return ToQuadrant(z / (One + C0p28 * z * z), y, x);

        var angle = PiOver2 - z / SafeAdd(SafeMul(z, z), C0p28);
        return y < Zero ? angle - Pi : angle;
    }

    /// <summary>Reduces a raw angle to its offset within its quadrant, in [0, π/2).</summary>
    private static long ClampSinValue(long angle, out bool flipHorizontal, out bool flipVertical)
    {
        var reduced = angle % PI_TIMES_2;
        if (angle < 0)
            reduced += PI_TIMES_2;

        // A full turn is one step more than two half turns, so this can take two rounds.
        flipVertical = reduced >= PI;
        while (reduced >= PI)
            reduced -= PI;

        flipHorizontal = reduced >= PI_OVER_2;
        return flipHorizontal ? reduced - PI_OVER_2 : reduced;
    }

    private static Fix64 ToSineArgument(Fix64 x) => new(x.RawValue + (x.RawValue > 0 ? -PI - PI_OVER_2 : PI_OVER_2));

    private static int NearestLutIndex(long angle, out Fix64 indexError)
    {
        var exact = FromRaw(angle) * LutInterval;
        var nearest = Round(exact);
        indexError = exact - nearest;
        return (int)nearest;
    }

    private static long Interpolate(ReadOnlySpan<long> table, int index, Fix64 indexError) =>
        table[index] + Correction(table[index], table[index + SignI(indexError)], indexError);

    private static long Correction(long nearest, long second, Fix64 indexError) =>
        (Abs(FromRaw(nearest - second)) * indexError).RawValue;

    /// <summary>Euler's series, for z in [0, 1].</summary>
    private static Fix64 AtanSeries(Fix64 z)
    {
        var zSquared = z * z;
        var zSquaredPlusOne = zSquared + One;
        var dividendStep = zSquared * Two;
        var divisorStep = zSquaredPlusOne * Two;
        var dividend = dividendStep;
        var divisor = zSquaredPlusOne * Three;
        var sum = One;
        var term = One;
        for (var i = 0; i < MaximumAtanTerms && term != Zero; i++)
        {
            term *= dividend / divisor;
            sum += term;
            dividend += dividendStep;
            divisor += divisorStep;
        }
        return sum * z / zSquaredPlusOne;
    }

    /// <summary>False when the direction is vertical, or so steep that 1 + 0.28·slope² saturates.</summary>
    private static bool TryGetSlope(Fix64 y, Fix64 x, out Fix64 slope)
    {
        slope = y / x;
        return x != Zero && SafeAdd(One, SafeMul(SafeMul(C0p28, slope), slope)) != MaxValue;
    }

    private static Fix64 ToQuadrant(Fix64 angle, Fix64 y, Fix64 x)
    {
        if (x >= Zero)
            return angle;
        return y < Zero ? angle - Pi : angle + Pi;
    }
}
