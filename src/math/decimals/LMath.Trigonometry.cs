namespace Kelvane.Mathematics.Decimals;

// Angles are in radians. Tables are read without interpolation.
public static partial class LMath
{
    public const long LPIQuad = 785398;
    public const long LPIHalf = 1570796;
    public const long LPI = 3141593;
    public const long LPI2 = 6283185;
    public const long LRad2Deg = 57295780;
    public const long LDeg2Rad = 17453;

    private const long ThreeQuarterPi = 2356194;

    public static readonly LFloat PIQuad = new(true, LPIQuad);
    public static readonly LFloat PIHalf = new(true, LPIHalf);
    public static readonly LFloat PI = new(true, LPI);
    public static readonly LFloat PI2 = new(true, LPI2);
    public static readonly LFloat Rad2Deg = new(true, LRad2Deg);
    public static readonly LFloat Deg2Rad = new(true, LDeg2Rad);

    /// <summary>One row for each octant. Index bits: 4 for x &lt; 0, 2 for y &lt; 0, 1 for |x| &lt; |y|.</summary>
    public static readonly LutAtan2Helper[] idx2LutInfo =
    [
        new(-1, LPIQuad),
        new(1, LPIQuad),
        new(1, -LPIQuad),
        new(-1, -LPIQuad),
        new(1, ThreeQuarterPi),
        new(-1, ThreeQuarterPi),
        new(-1, -ThreeQuarterPi),
        new(1, -ThreeQuarterPi),
    ];

    public static LFloat Pi => PI;

    public static LFloat Sin(LFloat radians) => new(true, LUTSin.table[_GetIdx(radians)]);

    public static LFloat Cos(LFloat radians) => new(true, LUTCos.table[_GetIdx(radians)]);

    public static void SinCos(out LFloat s, out LFloat c, LFloat radians)
    {
        var index = _GetIdx(radians);
        s = new LFloat(true, LUTSin.table[index]);
        c = new LFloat(true, LUTCos.table[index]);
    }

    /// <summary>The entry of the sine and cosine tables for an angle.</summary>
    public static int _GetIdx(LFloat radians)
    {
        var reduced = radians._val % LPI2;
        if (reduced < 0)
            reduced += LPI2;
        // The two divisions truncate separately; merging them changes the index.
        var turns = reduced * Precision / LPI2;
        return (int)(turns * LUTCos.COUNT / Precision);
    }

    public static LFloat Asin(LFloat val) => new(true, LUTAsin.table[ArcIndex(val)]);

    public static LFloat Acos(LFloat val) => new(true, LUTAcos.table[ArcIndex(val)]);

    public static LFloat Atan2(LFloat y, LFloat x) => Atan2(y._val, x._val);

    /// <summary>The angle of (x, y), given in any common scale.</summary>
    public static LFloat Atan2(long y, long x) => new(true, _Atan2(y, x));

    /// <summary>The raw angle of (x, y), in (−π, π].</summary>
    public static long _Atan2(long y, long x)
    {
        if (y == 0)
            return x >= 0 ? 0 : LPI;
        if (x == 0)
            return y > 0 ? LPIHalf : -LPIHalf;

        var (absX, absY) = ((ulong)Abs(x), (ulong)Abs(y));
        var octant = idx2LutInfo[(x < 0 ? 4 : 0) + (y < 0 ? 2 : 0) + (absY > absX ? 1 : 0)];
        if (absX == absY)
            return octant.offset;

        var ratio = (UInt128)Math.Max(absX, absY) * Precision / Math.Min(absX, absY);
        var angle = _LutATan(new LFloat(true, long.CreateSaturating(ratio)));
        return octant.offset + octant.sign * (angle - LPIQuad);
    }

    /// <summary>The raw arc tangent of a ratio of at least one.</summary>
    public static long _LutATan(LFloat ydx)
    {
        if (ydx >= LUTAtan2.MaxQueryIdx)
            return LPIHalf;
        var whole = ydx.ToInt();
        var entry = ((ydx - whole) * LUTAtan2._arySize[whole - 1]).ToInt();
        return LUTAtan2._tblTbl[LUTAtan2._startIdx[whole - 1] + entry];
    }

    private static int ArcIndex(LFloat val) =>
        LUTAsin.HALF_COUNT + (Clamp(val, LFloat.negOne, LFloat.one) * LUTAsin.HALF_COUNT).ToInt();

    /// <summary>An octant's diagonal, and the direction in which its angles leave it.</summary>
    public struct LutAtan2Helper(long sign, long offset)
    {
        public long sign = sign;
        public long offset = offset;
    }
}
