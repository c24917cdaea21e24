namespace Kelvane.Collision2D;

/// <summary>The stages of an overlap between two colliders.</summary>
public enum ECollisionEvent
{
    Enter,
    Stay,
    Exit,
}

/// <summary>A contact, for game code to fill.</summary>
public struct CollisionResult
{
    public bool Collides;
    public LVector3 Normal;
    public LFloat Penetration;
    public ECollisionEvent Type;
    public bool First;
}
