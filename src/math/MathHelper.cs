using System.Runtime.CompilerServices;
using static System.Runtime.CompilerServices.MethodImplOptions;

namespace Kelvane.Mathematics;

/// <summary>Clamping and angle functions on <see cref="Fix64"/>.</summary>
public static class MathHelper
{
    public static readonly Fix64 Pi = Fix64.Pi;
    public static readonly Fix64 TwoPi = Fix64.PiTimes2;
    public static readonly Fix64 PiOver2 = Fix64.PiOver2;
    public static readonly Fix64 PiOver4 = Fix64.PiOver4;

    private static readonly Fix64 RadiansPerDegree = Pi / F64.C180;
    private static readonly Fix64 DegreesPerRadian = F64.C180 / Pi;

    /// <inheritdoc cref="Fix64.Range"/>
    [MethodImpl(AggressiveInlining)]
    public static Fix64 Clamp(Fix64 value, Fix64 min, Fix64 max) => Fix64.Range(value, min, max);

    [MethodImpl(AggressiveInlining)]
    public static Fix64 Max(Fix64 a, Fix64 b) => a.RawValue > b.RawValue ? a : b;

    [MethodImpl(AggressiveInlining)]
    public static Fix64 Min(Fix64 a, Fix64 b) => a.RawValue < b.RawValue ? a : b;

    /// <summary>The distance from the nearest multiple of the divisor. A zero divisor gives the dividend.</summary>
    public static Fix64 IEEERemainder(Fix64 dividend, Fix64 divisor) =>
        dividend - Fix64.Round(dividend / divisor) * divisor;

    /// <summary>Reduces an angle to [−π, π), give or take one raw step at the seam.</summary>
    public static Fix64 WrapAngle(Fix64 angle)
    {
        angle = IEEERemainder(angle, TwoPi);
        if (angle < -Pi)
            return angle + TwoPi;
        return angle >= Pi ? angle - TwoPi : angle;
    }

    public static Fix64 ToRadians(Fix64 degrees) => degrees * RadiansPerDegree;

    public static Fix64 ToDegrees(Fix64 radians) => radians * DegreesPerRadian;
}
