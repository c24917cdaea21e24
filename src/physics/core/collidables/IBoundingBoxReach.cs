namespace Kelvane.Physics.Core.Collidables;

/// <summary>Something whose queries reach beyond its collidable's shape, such as a character's search for footing.</summary>
internal interface IBoundingBoxReach
{
    /// <summary>Grows the box that the shape and its motion have just been given. It reaches only its own collidable.</summary>
    void Extend(ref BoundingBox box);
}
