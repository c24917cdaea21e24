using Kelvane.Mathematics.Algebra;

namespace Kelvane.Mathematics.Geometry;

/// <summary>A sphere that encloses something.</summary>
public struct BoundingSphere(FixVector3 center, Fix64 radius)
{
    public Fix64 Radius = radius;
    public FixVector3 Center = center;
}
