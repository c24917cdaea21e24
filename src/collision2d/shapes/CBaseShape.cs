namespace Kelvane.Collision2D.Shapes;

/// <summary>The kinds of shape.</summary>
public enum EShape2D
{
    Segment,
    Ray,
    Circle,
    AABB,
    OBB,
    Polygon,
    EnumCount,
}

/// <summary>A shape without a position. A subclass must derive from the class of the kind it reports.</summary>
public class CBaseShape
{
    public int id;
    public LFloat high;

    public virtual EShape2D TypeId => EShape2D.EnumCount;
}
