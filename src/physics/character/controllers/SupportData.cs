namespace Kelvane.Physics.Character.Controllers;

/// <summary>A character's supports condensed to one point. All zero when there is none.</summary>
public struct SupportData
{
    public FixVector3 Position;

    /// <summary>Points from the character into the support.</summary>
    public FixVector3 Normal;
    public Fix64 Depth;
    public Collidable? SupportObject;

    /// <summary>Null when the support is static or absent.</summary>
    internal readonly Entity? Entity => (SupportObject as EntityCollidable)?.Entity;
}

/// <summary>The ground that a downward ray found.</summary>
public struct SupportRayData
{
    /// <summary>Its normal is a unit vector that points into the ground.</summary>
    public RayHit HitData;
    public Collidable? HitObject;
    public bool HasTraction;
}
