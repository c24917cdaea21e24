using System.Numerics;

namespace Kelvane.Engine.Scenes;

/// <summary>An upright rectangle. Y grows upward, so (X, Y) is its lower left corner.</summary>
public readonly record struct Area(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => Min + Size;

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => Min + Size / 2;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static Area Between(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 point) => point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;

    public Area Intersect(Area other) => Between(Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));
}
