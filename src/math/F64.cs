namespace Kelvane.Mathematics;

/// <summary>Named <see cref="Fix64"/> constants.</summary>
/// <remarks>
/// In a name, p is the decimal point, m a minus sign and e an exponent: <c>Cm1em9</c> is −1e−9. Decimals are truncated
/// toward zero and quotients rounded to nearest.
/// </remarks>
public static class F64
{
    public static readonly Fix64 C0 = 0;
    public static readonly Fix64 C1 = 1;
    public static readonly Fix64 C180 = 180;
    public static readonly Fix64 C2 = 2;
    public static readonly Fix64 C3 = 3;
    public static readonly Fix64 C5 = 5;
    public static readonly Fix64 C6 = 6;
    public static readonly Fix64 C16 = 16;
    public static readonly Fix64 C24 = 24;
    public static readonly Fix64 C50 = 50;
    public static readonly Fix64 C60 = 60;
    public static readonly Fix64 C120 = 120;
    public static readonly Fix64 C0p001 = 0.001m;
    public static readonly Fix64 C0p5 = 0.5m;
    public static readonly Fix64 C0p25 = 0.25m;
    public static readonly Fix64 C1em09 = 0.000000001m;
    public static readonly Fix64 C1em9 = 0.000000001m;
    public static readonly Fix64 Cm1em9 = -0.000000001m;

    /// <summary>Below one raw step, so zero.</summary>
    public static readonly Fix64 C1em14 = 0.00000000000001m;
    public static readonly Fix64 C0p1 = 0.1m;
    public static readonly Fix64 OneThird = Fix64.One / 3;
    public static readonly Fix64 C0p75 = 0.75m;
    public static readonly Fix64 C0p15 = 0.15m;
    public static readonly Fix64 C0p3 = 0.3m;
    public static readonly Fix64 C0p0625 = 0.0625m;
    public static readonly Fix64 C0p99 = 0.99m;
    public static readonly Fix64 C0p9 = 0.9m;
    public static readonly Fix64 C1p5 = 1.5m;
    public static readonly Fix64 C1p1 = 1.1m;
    public static readonly Fix64 OneEighth = Fix64.One / 8;
    public static readonly Fix64 FourThirds = (Fix64)4 / 3;
    public static readonly Fix64 TwoFifths = Fix64.Two / 5;
    public static readonly Fix64 C0p2 = 0.2m;
    public static readonly Fix64 C0p8 = 0.8m;
    public static readonly Fix64 C0p01 = 0.01m;
    public static readonly Fix64 C1em7 = 0.0000001m;
    public static readonly Fix64 C1em5 = 0.00001m;
    public static readonly Fix64 C1em4 = 0.0001m;

    /// <summary>Below one raw step, so zero.</summary>
    public static readonly Fix64 C1em10 = 0.0000000001m;
    public static readonly Fix64 Cm0p25 = -0.25m;
    public static readonly Fix64 Cm0p9999 = -0.9999m;

    /// <summary>Exactly one: 1e−12 is below one raw step.</summary>
    public static readonly Fix64 C1m1em12 = Fix64.One - 0.000000000001m;

    /// <summary>1 + √5 / 2 = 2.118, not 1.618. Inertia sampling depends on this value.</summary>
    public static readonly Fix64 GoldenRatio = Fix64.One + Fix64.Sqrt(5) / 2;
    public static readonly Fix64 OneTwelfth = Fix64.One / 12;
    public static readonly Fix64 C0p0833333333 = 0.0833333333m;
    public static readonly Fix64 C90000 = 90000;
    public static readonly Fix64 C600000 = 600000;
}
