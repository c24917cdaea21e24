namespace Kelvane.Collision2D.Shapes;

/// <summary>A circle, and the bounding circle of the shapes derived from it.</summary>
public class CCircle(LFloat radius) : CBaseShape
{
    public LFloat radius = radius;

    public CCircle()
        : this(LFloat.zero) { }

    public override EShape2D TypeId => EShape2D.Circle;

    public override string ToString() => $"radius:{radius}";
}
