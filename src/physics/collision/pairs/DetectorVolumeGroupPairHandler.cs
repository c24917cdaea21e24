/*
 * Merges the answers of one sub-pair per body part into a single touching and containing state. On
 * each update the derived class offers the parts to TryToAdd, the map is swept, and the remaining
 * sub-pairs are updated until the answer is settled. Sub-pairs have a Parent and so do not notify
 * the volume themselves.
 */
namespace Kelvane.Physics.Collision.Pairs;

/// <summary>
/// A detector volume and a body of several parts. It touches if any part does and is inside if all are.
/// </summary>
public abstract class DetectorVolumeGroupPairHandler : DetectorVolumePairHandler, IDetectorVolumePairHandlerParent
{
    public SubPairMap<EntityCollidable, DetectorVolumePairHandler> Pairs { get; } =
        new(static (_, pair) => pair.Retire());

    public override void CleanUp()
    {
        Pairs.Clear();
        base.CleanUp();
    }

    /// <summary>Calls <see cref="TryToAdd"/> for each part of the body.</summary>
    protected abstract void UpdateContainedPairs();

    protected void TryToAdd(EntityCollidable collidable)
    {
        if (
            Pairs.Mark(collidable) != null
            || NarrowPhaseHelper.GetPairHandler(DetectorVolume, collidable) is not DetectorVolumePairHandler pair
        )
            return;
        // Must be set before the sub-pair's first update, or it would report to the volume on its
        // own.
        pair.Parent = this;
        Pairs.AddMarked(collidable, pair);
    }

    protected sealed override void UpdateContainment(Fix64 dt)
    {
        UpdateContainedPairs();
        Pairs.Sweep();
        (Touching, Containing) = (false, Pairs.Count > 0);
        // Without sub-pairs the body counts as neither touching nor inside.
        foreach (var (_, pair) in Pairs)
        {
            if (pair is DetectorVolumeConvexPairHandler convexPair)
                convexPair.CheckContainment = Containing || !Touching;
            pair.UpdateCollision(dt);
            // One part inside gives (true, true); a second part outside makes it (true, false),
            // which is final, so later sub-pairs are skipped for this step.
            Touching |= pair.Touching;
            Containing &= pair.Touching && pair.Containing;
            if (IsPartlyInside)
                break;
        }
    }
}

/// <summary>A detector volume and a compound.</summary>
public sealed class DetectorVolumeCompoundPairHandler : DetectorVolumeGroupPairHandler
{
    protected override EntityCollidable Accept(BroadPhaseEntry entry) =>
        entry as CompoundCollidable ?? throw new ArgumentException(EitherOrder.WrongPairTypes);

    protected override void UpdateContainedPairs()
    {
        // Children are not filtered by bounds, because one that is far from the volume must still
        // make Containing false.
        var children = ((CompoundCollidable)Collidable).Children;
        for (int i = 0; i < children.Count; i++)
            TryToAdd(children[i].CollisionInformation);
    }
}
