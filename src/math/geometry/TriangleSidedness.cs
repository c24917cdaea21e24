namespace Kelvane.Mathematics.Geometry;

/// <summary>Which face of a triangle (a, b, c) can be hit.</summary>
public enum TriangleSidedness
{
    DoubleSided,

    /// <summary>Only the face that (b − a) × (c − a) points out of.</summary>
    Clockwise,

    /// <summary>Only the face that (c − a) × (b − a) points out of.</summary>
    Counterclockwise,
}
