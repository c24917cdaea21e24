using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Testers;

/// <summary>Cross products that can be squared without wrapping.</summary>
/// <remarks>
/// The squared length of a face's cross product leaves the range of <see cref="Fix64"/> once the face reaches
/// 216 × 216. Vectors whose components are all below 16384 pass through unchanged.
/// </remarks>
internal static class SafeCross
{
    private const int LimitBits = 32 + 14;

    /// <summary>a × b, scaled down by a power of two where needed. For directions, normals and side tests.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixVector3 Direction(in FixVector3 a, in FixVector3 b) => Reduce(FixVector3.Cross(a, b));

    /// <summary>The true length of a × b.</summary>
    public static Fix64 Length(in FixVector3 a, in FixVector3 b)
    {
        var reduced = Reduce(FixVector3.Cross(a, b), out int shift);
        return Fix64.FromRaw(reduced.Length().RawValue << shift);
    }

    /// <summary>Shifts a vector right until its largest component is below 16384.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixVector3 Reduce(in FixVector3 v) => Reduce(v, out _);

    /// <inheritdoc cref="Reduce(in FixVector3)"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FixVector3 Reduce(in FixVector3 v, out int shift)
    {
        ulong excess = (Magnitude(v.x) | Magnitude(v.y) | Magnitude(v.z)) >> LimitBits;
        if (excess == 0)
        {
            shift = 0;
            return v;
        }
        shift = BitOperations.Log2(excess) + 1;
        return ShiftRight(v, shift);
    }

    public static FixVector3 ShiftRight(in FixVector3 v, int shift) =>
        new(
            Fix64.FromRaw(v.x.RawValue >> shift),
            Fix64.FromRaw(v.y.RawValue >> shift),
            Fix64.FromRaw(v.z.RawValue >> shift)
        );

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Magnitude(Fix64 value)
    {
        long sign = value.RawValue >> 63;
        return (ulong)((value.RawValue ^ sign) - sign);
    }
}
