/*
 * Holds two axis vectors reachable by field or by index 0 and 1, without checking that they are
 * perpendicular or of unit length.
 */
namespace Kelvane.Mathematics.Decimals;

/// <summary>A frame of two axis columns.</summary>
public struct LAxis2D(LVector3 x, LVector3 y)
{
    public static readonly LAxis2D identity = new(LVector3.right, LVector3.up);

    public LVector3 x = x;
    public LVector3 y = y;

    public LVector3 this[int index]
    {
        readonly get =>
            index switch
            {
                0 => x,
                1 => y,
                _ => throw LVector2.BadIndex(index),
            };
        // Replaces the whole struct; a bad index throws before the assignment, leaving the frame
        // unchanged.
        set =>
            this = index switch
            {
                0 => this with { x = value },
                1 => this with { y = value },
                _ => throw LVector2.BadIndex(index),
            };
    }
}
