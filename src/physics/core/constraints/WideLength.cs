using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints;

/// <summary>
/// Lengths of vectors whose squares may not fit a <see cref="Fix64"/>, such as a heavy body's impulses.
/// </summary>
/// <remarks>Wherever the plain squares do fit, the results have the same bits as the plain arithmetic.</remarks>
internal static class WideLength
{
    // Three squares of this size still fit.
    private const long PlainLimit = 26_000L << 32;

    /// <summary>The length, saturating at the maximum value.</summary>
    public static Fix64 Of(FixVector3 v) =>
        IsPlain(v.x) && IsPlain(v.y) && IsPlain(v.z) ? v.Length() : Root(Square(v.x) + Square(v.y) + Square(v.z));

    public static Fix64 Of(FixVector2 v) => Of(new FixVector3(v.x, v.y, F64.C0));

    /// <summary>Whether the vector is longer than the maximum. The maximum value stands for no bound.</summary>
    public static bool Exceeds(FixVector3 v, Fix64 maximum) =>
        IsPlain(maximum) && IsPlain(v.x) && IsPlain(v.y) && IsPlain(v.z)
            ? v.LengthSquared() > maximum * maximum
            : maximum != Fix64.MaxValue && Square(v.x) + Square(v.y) + Square(v.z) > Square(maximum);

    /// <summary>
    /// Scales the vector by maximum / length if it is longer than the maximum, and says whether it was.
    /// </summary>
    public static bool Clamp(ref FixVector3 v, Fix64 maximum)
    {
        bool tooLong = Exceeds(v, maximum);
        if (tooLong)
            v *= maximum / Of(v);
        return tooLong;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Clamp(ref FixVector2 v, Fix64 maximum)
    {
        bool tooLong =
            IsPlain(v.x) && IsPlain(v.y) && IsPlain(maximum)
                ? v.x * v.x + v.y * v.y > maximum * maximum
                : maximum != Fix64.MaxValue && Square(v.x) + Square(v.y) > Square(maximum);
        if (tooLong)
            v *= maximum / Of(v);
        return tooLong;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsPlain(Fix64 value) => (ulong)(value.RawValue + PlainLimit) <= 2 * PlainLimit;

    private static UInt128 Square(Fix64 value) => (UInt128)((Int128)value.RawValue * value.RawValue) >> 32;

    private static Fix64 Root(UInt128 square)
    {
        if (square == 0)
            return F64.C0;
        var radicand = square << 32;

        // Newton's iteration falls from any start above the root to its floor.
        var root = UInt128.One << ((129 - (int)UInt128.LeadingZeroCount(radicand)) / 2);
        for (var next = (root + radicand / root) >> 1; next < root; next = (root + radicand / root) >> 1)
            root = next;
        if (radicand - root * root > root)
            root++;
        return root > long.MaxValue ? Fix64.MaxValue : Fix64.FromRaw((long)root);
    }
}
