using Kelvane.Mathematics.Algebra;

namespace Kelvane.Mathematics.Geometry;

/// <summary>Where a ray met a surface.</summary>
public struct RayHit
{
    public FixVector3 Location;

    /// <summary>The surface normal. Triangle queries do not normalize it.</summary>
    public FixVector3 Normal;

    /// <summary>The distance along the ray, in multiples of its direction.</summary>
    public Fix64 T;

    /// <summary>Whatever the caller attaches, such as the shape that was hit.</summary>
    public object? Tag;
}
