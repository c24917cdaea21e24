namespace Kelvane.Physics.Collision.Shapes;

/// <summary>What a convex shape derives from its parameters. A stored one saves computing it again.</summary>
public struct ConvexShapeDescription
{
    public EntityShapeVolumeDescription EntityShapeVolume;
    public Fix64 MinimumRadius;
    public Fix64 MaximumRadius;
    public Fix64 CollisionMargin;

    internal ConvexShapeDescription(
        Fix64 volume,
        Matrix3x3 distribution,
        Fix64 minimumRadius,
        Fix64 maximumRadius,
        Fix64 collisionMargin
    )
    {
        EntityShapeVolume.Volume = volume;
        EntityShapeVolume.VolumeDistribution = distribution;
        MinimumRadius = minimumRadius;
        MaximumRadius = maximumRadius;
        CollisionMargin = collisionMargin;
    }
}
