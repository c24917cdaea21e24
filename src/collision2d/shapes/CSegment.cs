namespace Kelvane.Collision2D.Shapes;

/// <summary>A line segment. It overlaps nothing in the pair tests.</summary>
public class CSegment : CBaseShape
{
    public LVector2 pos1;
    public LVector2 pos2;

    public override EShape2D TypeId => EShape2D.Segment;
}
