namespace Kelvane.Mathematics.Conversions;

/// <summary>A rectangle on the presentation side: its lowest corner and its size.</summary>
public record struct Rect(float X, float Y, float Width, float Height);
