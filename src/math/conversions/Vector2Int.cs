namespace Kelvane.Mathematics.Conversions;

/// <summary>A 2D integer vector on the presentation side.</summary>
public record struct Vector2Int(int X, int Y);
