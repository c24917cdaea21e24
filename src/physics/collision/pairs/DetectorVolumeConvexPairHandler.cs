/*
 * Finds whether a convex touches a detector volume by testing it against the volume's surface
 * triangles, and tests for containment only when it meets none of them.
 */
namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A detector volume and a convex.</summary>
public sealed class DetectorVolumeConvexPairHandler : DetectorVolumePairHandler
{
    private readonly RawList<int> overlaps = new(8);

    /// <summary>Whether a convex that is clear of the surface is tested for lying inside.</summary>
    public bool CheckContainment { get; set; } = true;

    public override void CleanUp()
    {
        base.CleanUp();
        // A group handler may have set this on a sub-pair, so it goes back to the default.
        CheckContainment = true;
    }

    protected override EntityCollidable Accept(BroadPhaseEntry entry) =>
        entry as ConvexCollidable ?? throw new ArgumentException("Incorrect types passed to pair handler.");

    protected override void UpdateContainment(Fix64 dt)
    {
        var convex = (ConvexCollidable)Collidable;
        bool onSurface = MeetsSurface(convex.Shape, ref convex.worldTransform, convex.boundingBox, overlaps);
        // One point is enough: a convex that crosses no surface triangle lies wholly on one side.
        // MeetsSurface has emptied the scratch list, so it can be reused here.
        Containing =
            !onSurface
            && CheckContainment
            && DetectorVolume.IsPointContained(ref convex.worldTransform.Position, overlaps);
        Touching = onSurface || Containing;
    }
}
