namespace Kelvane.Collision2D.Shapes;

/// <summary>An editable collider: a circle when the radius is positive, else an oriented box of size and deg.</summary>
[Serializable]
public class ColliderData
{
    public LFloat y;
    public LVector2 pos;
    public LFloat high;
    public LFloat radius;
    public LVector2 size;
    public LVector2 up;
    public LFloat deg;
}
