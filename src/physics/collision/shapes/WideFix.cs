namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A <see cref="Fix64"/> with 96 integer bits, for the high powers of a length in volume integrals.</summary>
/// <remarks>Products floor as those of <see cref="Fix64"/> do, so a result that fits has the same bits.</remarks>
internal readonly struct WideFix(Int128 raw)
{
    private readonly Int128 raw = raw;

    public bool Fits => raw >= long.MinValue && raw <= long.MaxValue;

    public static implicit operator WideFix(Fix64 value) => new(value.RawValue);

    public static WideFix operator +(WideFix a, WideFix b) => new(a.raw + b.raw);

    public static WideFix operator -(WideFix a, WideFix b) => new(a.raw - b.raw);

    public static WideFix operator -(WideFix a) => new(-a.raw);

    public static WideFix operator *(WideFix a, Fix64 b) => new((a.raw * b.RawValue) >> 32);

    public static bool operator <(WideFix a, WideFix b) => a.raw < b.raw;

    public static bool operator >(WideFix a, WideFix b) => a.raw > b.raw;

    public static bool operator <=(WideFix a, WideFix b) => a.raw <= b.raw;

    public static bool operator >=(WideFix a, WideFix b) => a.raw >= b.raw;

    public static WideFix Product(Fix64 a, Fix64 b) => new(Math.BigMul(a.RawValue, b.RawValue) >> 32);

    public static WideFix Dot(in FixVector3 a, in FixVector3 b) =>
        Product(a.x, b.x) + Product(a.y, b.y) + Product(a.z, b.z);

    /// <summary>The quotient, rounded and saturated as a <see cref="Fix64"/> quotient is.</summary>
    public static Fix64 Ratio(WideFix dividend, WideFix divisor)
    {
        if (divisor.raw == 0)
            return Fix64.MaxValue;
        var magnitude = Int128.Abs(divisor.raw);
        var (whole, rest) = Int128.DivRem(Int128.Abs(dividend.raw), magnitude);
        var quotient = (Int128.Min(whole, long.MaxValue) << 32) + (((rest << 33) / magnitude + 1) >> 1);
        return new WideFix(dividend.raw < 0 == divisor.raw < 0 ? quotient : -quotient).Narrow();
    }

    /// <summary>The nearest <see cref="Fix64"/>.</summary>
    public Fix64 Narrow() => Fix64.FromRaw((long)Int128.Clamp(raw, long.MinValue, long.MaxValue));
}
