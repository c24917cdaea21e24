namespace Kelvane.Mathematics.Conversions;

/// <summary>A 3D integer vector on the presentation side.</summary>
public record struct Vector3Int(int X, int Y, int Z);
