/*
 * Moves values between planar and spatial vectors by pairing the plane's second component with z,
 * in both fixed-point and floating-point forms. Going to the plane drops the height, so the caller
 * must supply it again on the way back.
 */
using System.Numerics;
using Kelvane.Mathematics.Conversions;

namespace Kelvane.Collision2D.Shapes;

/// <summary>Converts between the ground plane and 3D. The plane's y is the world's z.</summary>
public static class LRectExt
{
    public static LVector2 ToLVector2XZ(this LVector3 vec) => new(vec.x, vec.z);

    public static LVector3 ToLVector3(this LVector2 vec, int y) => vec.ToLVector3XZ(y);

    public static LVector3 ToLVector3XZ(this LVector2 vec, LFloat y) => new(vec.x, y, vec.y);

    public static Vector2 ToVector2XZ(this Vector3 vec) => new(vec.X, vec.Z);

    public static Vector3 ToVector3(this Vector2 vec, int y) => new(vec.X, y, vec.Y);

    /// <summary>
    /// Passes width and height, not the stored far corner.
    /// </summary>
    public static Rect ToRect(this LRect vec) =>
        new(vec.x.ToFloat(), vec.y.ToFloat(), vec.width.ToFloat(), vec.height.ToFloat());

    /// <inheritdoc cref="CTransform2D.ToDeg"/>
    public static LFloat ToDeg(this LVector2 vec) => CTransform2D.ToDeg(vec);
}
