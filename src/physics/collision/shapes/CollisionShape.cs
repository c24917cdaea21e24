namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The geometry of a collidable. One shape may be shared by many.</summary>
public abstract class CollisionShape
{
    /// <summary>Raised after a parameter of the shape has changed.</summary>
    public event Action<CollisionShape>? ShapeChanged;

    protected virtual void OnShapeChanged() => ShapeChanged?.Invoke(this);

    /// <summary>Stores a parameter and announces the change.</summary>
    private protected void Change<T>(ref T parameter, T value)
    {
        parameter = value;
        OnShapeChanged();
    }
}
