namespace Kelvane.Collision2D.Shapes;

/// <summary>A ray on the ground plane. Distances along it count lengths of its direction.</summary>
public struct Ray2D
{
    public LVector2 origin;
    public LVector2 direction;

    public readonly EShape2D TypeId => EShape2D.Ray;
}

/// <summary>A ray hit, for game code to fill.</summary>
public struct LRaycastHit2D
{
    public LVector2 point;
    public LFloat distance;
    public int colliderId;
}
