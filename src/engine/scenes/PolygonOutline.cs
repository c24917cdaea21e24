using System.Numerics;

namespace Kelvane.Engine.Scenes;

/// <summary>A closed outline in the object's own plane. It is data only.</summary>
public sealed class PolygonOutline : SceneComponent
{
    public Vector2[] Points { get; set; } = [];

    /// <summary>Whether a ray from the point crosses the outline an odd number of times.</summary>
    public bool Contains(Vector2 point)
    {
        var inside = false;
        for (var i = 0; i < Points.Length; i++)
        {
            var (a, b) = (Points[i], Points[(i + 1) % Points.Length]);
            if (a.Y > point.Y != b.Y > point.Y && point.X < float.Lerp(a.X, b.X, (point.Y - a.Y) / (b.Y - a.Y)))
                inside = !inside;
        }
        return inside;
    }
}
