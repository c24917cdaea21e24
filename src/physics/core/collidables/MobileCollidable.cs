namespace Kelvane.Physics.Core.Collidables;

/// <summary>A collidable whose bounding box is refreshed in every time step.</summary>
public abstract class MobileCollidable : Collidable
{
    /// <summary>Recomputes the bounding box so that it covers the motion of the next <paramref name="dt"/>.</summary>
    public abstract void UpdateBoundingBox(Fix64 dt);
}
