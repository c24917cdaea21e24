using System.Numerics;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Mathematics.Conversions;

/// <summary>Converts whole arrays of 3D vectors between fixed and floating point.</summary>
public static class LVectorExtension
{
    public static Vector3[] ToVecArray(this LVector3[] lVecs) => Array.ConvertAll(lVecs, v => v.ToVector3());

    public static LVector3[] ToLVecArray(this Vector3[] lVecs) => Array.ConvertAll(lVecs, v => v.ToLVector3());
}
