using Kelvane.Mathematics.Algebra;

namespace Kelvane.Mathematics.Geometry;

/// <summary>A plane given by a normal, which need not have unit length, and an offset.</summary>
/// <remarks>
/// The offset has two readings. The members of this type and <see cref="FixRay"/> mean the points with
/// Normal·X + D = 0. The line, ray and segment queries of <see cref="Toolbox"/> mean Normal·X = D.
/// </remarks>
public struct Plane(FixVector3 normal, Fix64 d)
{
    public FixVector3 Normal = normal;
    public Fix64 D = d;

    public Plane(ref FixVector3 normal, Fix64 d)
        : this(normal, d) { }

    /// <summary>The plane through a position, with D = −position·normal.</summary>
    public Plane(FixVector3 position, FixVector3 normal)
        : this(normal, -FixVector3.Dot(position, normal)) { }

    public Plane(ref FixVector3 position, ref FixVector3 normal)
        : this(position, normal) { }

    /// <summary>Normal·v + D: the signed distance from the plane, if the normal has unit length.</summary>
    public readonly void DotCoordinate(ref FixVector3 v, out Fix64 dot) => dot = FixVector3.Dot(Normal, v) + D;
}
