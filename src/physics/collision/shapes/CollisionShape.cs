namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The geometry of a collidable. One shape may be shared by many.</summary>
public abstract class CollisionShape
{
    /// <summary>Raised after a parameter of the shape has changed.</summary>
    public event Action<CollisionShape>? ShapeChanged;

    /// <summary>
    /// Asked with the new value of a parameter before it is stored. What holds or places the shape refuses a value
    /// that it could not carry by throwing, and then nothing is stored.
    /// </summary>
    internal event Action<CollisionShape, object>? Resizing;

    protected virtual void OnShapeChanged() => ShapeChanged?.Invoke(this);

    /// <summary>Stores a parameter and announces the change.</summary>
    private protected void Change<T>(ref T parameter, T value)
    {
        parameter = value;
        OnShapeChanged();
    }

    /// <summary>Whether anything holds or places the shape that may refuse a new value.</summary>
    private protected bool IsHeld => Resizing is not null;

    /// <summary>
    /// Lets what holds or places the shape refuse a new value of a parameter: for a member of another shape, a copy of
    /// this one with the new value.
    /// </summary>
    private protected void RequireHolders(object value) => Resizing?.Invoke(this, value);
}
