using System.Numerics;
using System.Runtime.CompilerServices;
using static System.Runtime.CompilerServices.MethodImplOptions;

namespace Kelvane.Physics.Core;

/// <summary>
/// Multiplies by factors that are known in advance, faster than the operators and with the same bits.
/// </summary>
/// <remarks>
/// A product below ½ fits 64 bits before it is shifted, and so takes one machine multiplication in place of three.
/// The corrections that the solver makes are mostly that small. A headroom knows how small a value must be for its
/// factors, and gives larger ones to the operators. It serves only the factors that it was made for.
/// </remarks>
internal readonly struct Headroom
{
    // With every raw factor in [−2^b, 2^b), this is 2^(63 − b) − 1, and raw values from −limit to limit + 1 are safe.
    // The default, which leaves 0 and 1, is safe with any factor.
    private readonly long limit;

    private Headroom(long limit) => this.limit = limit;

    [MethodImpl(AggressiveInlining)]
    public static Headroom For(Fix64 factor) => ForBits(SignificantBits(factor));

    [MethodImpl(AggressiveInlining)]
    public static Headroom For(in FixVector3 factors) =>
        ForBits(SignificantBits(factors.x) | SignificantBits(factors.y) | SignificantBits(factors.z));

    public static Headroom For(in Matrix3x3 factors) => For(factors.Right) & For(factors.Up) & For(factors.Forward);

    /// <summary>The headroom that serves the factors of both.</summary>
    [MethodImpl(AggressiveInlining)]
    public static Headroom operator &(Headroom a, Headroom b) => new(a.limit & b.limit);

    [MethodImpl(AggressiveInlining)]
    public Fix64 Dot(in FixVector3 factors, in FixVector3 v) =>
        Admits(v)
            ? Fix64.FromRaw(
                Short(factors.x.RawValue, v.x.RawValue)
                    + Short(factors.y.RawValue, v.y.RawValue)
                    + Short(factors.z.RawValue, v.z.RawValue)
            )
            : FixVector3.Dot(factors, v);

    /// <summary>v × factors.</summary>
    [MethodImpl(AggressiveInlining)]
    public FixVector3 Cross(in FixVector3 v, in FixVector3 factors)
    {
        if (!Admits(v))
            return FixVector3.Cross(v, factors);
        FixVector3 result;
        result.x.RawValue = Short(v.y.RawValue, factors.z.RawValue) - Short(v.z.RawValue, factors.y.RawValue);
        result.y.RawValue = Short(v.z.RawValue, factors.x.RawValue) - Short(v.x.RawValue, factors.z.RawValue);
        result.z.RawValue = Short(v.x.RawValue, factors.y.RawValue) - Short(v.y.RawValue, factors.x.RawValue);
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    public FixVector3 Scale(in FixVector3 factors, Fix64 value) =>
        Admits(value) ? ShortScale(factors, value) : factors * value;

    [MethodImpl(AggressiveInlining)]
    public FixVector3 Scale(Fix64 factor, in FixVector3 v) => Admits(v) ? ShortScale(v, factor) : v * factor;

    /// <summary>v · factors.</summary>
    [MethodImpl(AggressiveInlining)]
    public FixVector3 Transform(in FixVector3 v, ref Matrix3x3 factors)
    {
        FixVector3 result;
        if (!Admits(v))
        {
            Matrix3x3.Transform(ref Unsafe.AsRef(in v), ref factors, out result);
            return result;
        }
        long x = v.x.RawValue,
            y = v.y.RawValue,
            z = v.z.RawValue;
        result.x.RawValue =
            Short(x, factors.M11.RawValue) + Short(y, factors.M21.RawValue) + Short(z, factors.M31.RawValue);
        result.y.RawValue =
            Short(x, factors.M12.RawValue) + Short(y, factors.M22.RawValue) + Short(z, factors.M32.RawValue);
        result.z.RawValue =
            Short(x, factors.M13.RawValue) + Short(y, factors.M23.RawValue) + Short(z, factors.M33.RawValue);
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    private bool Admits(Fix64 value) => (value.RawValue + limit) >>> 1 <= limit;

    [MethodImpl(AggressiveInlining)]
    private bool Admits(in FixVector3 v) =>
        ((v.x.RawValue + limit) | (v.y.RawValue + limit) | (v.z.RawValue + limit)) >>> 1 <= limit;

    [MethodImpl(AggressiveInlining)]
    private static FixVector3 ShortScale(in FixVector3 v, Fix64 scale)
    {
        FixVector3 result;
        result.x.RawValue = Short(v.x.RawValue, scale.RawValue);
        result.y.RawValue = Short(v.y.RawValue, scale.RawValue);
        result.z.RawValue = Short(v.z.RawValue, scale.RawValue);
        return result;
    }

    [MethodImpl(AggressiveInlining)]
    private static long Short(long a, long b) => (a * b) >> Fix64.FRACTIONAL_PLACES;

    [MethodImpl(AggressiveInlining)]
    private static long SignificantBits(Fix64 factor) => factor.RawValue ^ (factor.RawValue >> 63);

    [MethodImpl(AggressiveInlining)]
    private static Headroom ForBits(long bits) => new(long.MaxValue >> (BitOperations.Log2((ulong)bits) + 1));
}
