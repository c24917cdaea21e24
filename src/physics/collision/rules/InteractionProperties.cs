namespace Kelvane.Physics.Collision.Rules;

/// <summary>The friction and bounciness that act between two touching surfaces.</summary>
public struct InteractionProperties
{
    public Fix64 KineticFriction;
    public Fix64 StaticFriction;
    public Fix64 Bounciness;
}
