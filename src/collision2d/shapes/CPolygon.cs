namespace Kelvane.Collision2D.Shapes;

/// <summary>A polygon. It overlaps nothing in the pair tests.</summary>
public class CPolygon : CCircle
{
    public int vertexCount;
    public LFloat deg;
    public LVector2[] vertexes = [];

    public override EShape2D TypeId => EShape2D.Polygon;
}
