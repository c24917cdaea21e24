namespace Kelvane.Physics.Core.Collidables;

/// <summary>A collidable whose bounding box is refreshed in every time step.</summary>
public abstract class MobileCollidable : Collidable
{
    /// <summary>Recomputes the bounding box so that it covers the motion of the next <paramref name="dt"/>.</summary>
    public abstract void UpdateBoundingBox(Fix64 dt);

    /// <summary>
    /// Grows the box of an awake collidable once the step has refreshed it, beside those of others, so it may reach
    /// nothing but this collidable and what only its owner holds. A character's body has one.
    /// </summary>
    internal Action? boundingBoxUpdated;
}
