namespace Kelvane.Collision2D.Shapes;

/// <summary>A box that stays axis-aligned whatever its owner's heading.</summary>
public class CAABB(LVector2 size) : CCircle(size.magnitude)
{
    /// <summary>The half extents. Whoever changes them must set the radius to their magnitude.</summary>
    public LVector2 size = size;

    public CAABB()
        : this(LVector2.zero) { }

    public override EShape2D TypeId => EShape2D.AABB;

    public override string ToString() => $"{base.ToString()} size:{size}";
}
