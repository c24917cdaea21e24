/*
 * Carries vectors and scalars across the border between fixed-point simulation values and
 * presentation types. Integers enter as whole numbers, while floats are scaled to millionths and
 * truncated. The way back to float rounds to single precision, so a round trip need not restore
 * the same bits. Fixed-point vectors reach integers by two routes that differ below zero: ToInt
 * truncates and Floor rounds down.
 */
using System.Numerics;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Mathematics.Conversions;

/// <summary>
/// Converts between the <see cref="LFloat"/> family and the float and integer types of the presentation.
/// </summary>
public static class LMathExtension
{
    /// <summary>
    /// Passes through the integer vector so that 3 becomes exactly 3, a raw value of 3,000,000,
    /// with no float involved.
    /// </summary>
    public static LVector2 ToLVector2(this Vector2Int vec) => vec.ToLVector2Int().ToLVector2();

    public static LVector3 ToLVector3(this Vector3Int vec) => vec.ToLVector3Int().ToLVector3();

    public static LVector2Int ToLVector2Int(this Vector2Int vec) => new(vec.X, vec.Y);

    public static LVector3Int ToLVector3Int(this Vector3Int vec) => new(vec.X, vec.Y, vec.Z);

    public static Vector2Int ToVector2Int(this LVector2Int vec) => new(vec.x, vec.y);

    public static Vector3Int ToVector3Int(this LVector3Int vec) => new(vec.x, vec.y, vec.z);

    public static LVector2 ToLVector2(this Vector2 vec) => new((LFloat)vec.X, (LFloat)vec.Y);

    public static LVector3 ToLVector3(this Vector3 vec) => new((LFloat)vec.X, (LFloat)vec.Y, (LFloat)vec.Z);

    /// <summary>
    /// Drops the height: (1, 2, 3) becomes (1, 3).
    /// </summary>
    public static LVector2 ToLVector2XZ(this Vector3 vec) => new((LFloat)vec.X, (LFloat)vec.Z);

    /// <summary>
    /// A float holds 24 significant bits, so raw values beyond 16,777,216, about 16.8, can lose
    /// their last millionths.
    /// </summary>
    public static Vector2 ToVector2(this LVector2 vec) => new(vec.x.ToFloat(), vec.y.ToFloat());

    public static Vector3 ToVector3(this LVector3 vec) => new(vec.x.ToFloat(), vec.y.ToFloat(), vec.z.ToFloat());

    public static Vector3 ToVector3(this LVector2 vec) => new(vec.ToVector2(), 0);

    /// <summary>
    /// The vector's y becomes Z and the argument becomes the height: (1, 3) with y = 2 gives (1, 2,
    /// 3).
    /// </summary>
    public static Vector3 ToVector3XZ(this LVector2 vec, LFloat y) => new LVector3(vec.x, y, vec.y).ToVector3();

    public static Vector3 ToVector3XZ(this LVector2 vec) => vec.ToVector3XZ(LFloat.zero);

    public static LVector2 ToLVector2(this LVector2Int vec) => new(new LFloat(vec.x), new LFloat(vec.y));

    public static LVector3 ToLVector3(this LVector3Int vec) =>
        new(new LFloat(vec.x), new LFloat(vec.y), new LFloat(vec.z));

    /// <summary>
    /// Truncates toward zero, so -1.5 becomes -1.
    /// </summary>
    public static LVector2Int ToLVector2Int(this LVector2 vec) => new(vec.x.ToInt(), vec.y.ToInt());

    public static LVector3Int ToLVector3Int(this LVector3 vec) => new(vec.x.ToInt(), vec.y.ToInt(), vec.z.ToInt());

    /// <summary>
    /// Rounds toward negative infinity, so -1.5 becomes -2 and cells stay evenly sized across zero.
    /// </summary>
    public static LVector2Int Floor(this LVector2 vec) => new(LMath.FloorToInt(vec.x), LMath.FloorToInt(vec.y));

    public static LVector3Int Floor(this LVector3 vec) =>
        new(LMath.FloorToInt(vec.x), LMath.FloorToInt(vec.y), LMath.FloorToInt(vec.z));

    public static LFloat ToLFloat(this float v) => LMath.ToLFloat(v);

    public static LFloat ToLFloat(this int v) => LMath.ToLFloat(v);

    /// <summary>
    /// Wraps for values beyond about ±9.2 trillion, because the number is multiplied by a million.
    /// </summary>
    public static LFloat ToLFloat(this long v) => LMath.ToLFloat(v);

    /// <summary>Turned a quarter clockwise.</summary>
    public static LVector2 RightVec(this LVector2 vec) => new(vec.y, -vec.x);

    /// <summary>Turned a quarter counter-clockwise.</summary>
    public static LVector2 LeftVec(this LVector2 vec) => new(-vec.y, vec.x);

    public static LVector2 BackVec(this LVector2 vec) => -vec;

    public static LFloat Abs(this LFloat val) => LMath.Abs(val);
}
