namespace Kelvane.Mathematics.Geometry;

/// <summary>A feature of a triangle (a, b, c): a vertex, an edge or the face.</summary>
public enum VoronoiRegion
{
    A,
    B,
    C,
    AB,
    AC,
    BC,
    ABC,
}
