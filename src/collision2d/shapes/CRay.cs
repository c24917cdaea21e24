namespace Kelvane.Collision2D.Shapes;

/// <summary>A ray. It overlaps nothing in the pair tests.</summary>
public class CRay : CBaseShape
{
    public LVector2 pos;
    public LVector2 dir;

    public override EShape2D TypeId => EShape2D.Ray;
}
