namespace Kelvane.Physics.Character.Controllers;

/// <summary>A ray's normal on a mesh is as long as twice the triangle's area, so its square may not fit.</summary>
internal static class HitNormal
{
    private static readonly Fix64 LongestSquarable = 46340;

    /// <summary>Shortens a normal that could not be normalised, and leaves every other one as it is.</summary>
    public static FixVector3 Squarable(FixVector3 normal) =>
        WideLength.Of(normal) > LongestSquarable ? SafeCross.Reduce(normal) : normal;
}
