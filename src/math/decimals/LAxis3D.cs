/*
 * Holds three axes, by field or index 0 to 2, and converts vectors between world space and the
 * frame they span.
 */
namespace Kelvane.Mathematics.Decimals;

/// <summary>A frame of three axis columns: right, up and forward.</summary>
public struct LAxis3D(LVector3 right, LVector3 up, LVector3 forward)
{
    public static readonly LAxis3D identity = new(LVector3.right, LVector3.up, LVector3.forward);

    public LVector3 x = right;
    public LVector3 y = up;
    public LVector3 z = forward;

    public LVector3 this[int index]
    {
        readonly get =>
            index switch
            {
                0 => x,
                1 => y,
                2 => z,
                _ => throw LVector2.BadIndex(index),
            };
        set =>
            this = index switch
            {
                0 => this with { x = value },
                1 => this with { y = value },
                2 => this with { z = value },
                _ => throw LVector2.BadIndex(index),
            };
    }

    /// <summary>
    /// Projects onto each axis. This undoes LocalToWorld, up to truncation, only while the axes are
    /// perpendicular unit vectors; nothing here enforces that.
    /// </summary>
    public readonly LVector3 WorldToLocal(LVector3 vec) =>
        new(LVector3.Dot(x, vec), LVector3.Dot(y, vec), LVector3.Dot(z, vec));

    /// <summary>
    /// Sums the axes weighted by the components; there is no origin, so nothing is moved.
    /// </summary>
    public readonly LVector3 LocalToWorld(LVector3 vec) => x * vec.x + y * vec.y + z * vec.z;
}
