namespace Kelvane.Physics.Core;

/// <summary>Where a cast hit, and what it hit.</summary>
public struct RayCastResult(RayHit hitData, BroadPhaseEntry hitObject)
{
    public RayHit HitData = hitData;

    /// <summary>The entry that was hit; null in the result of a miss.</summary>
    public BroadPhaseEntry HitObject = hitObject;
}
