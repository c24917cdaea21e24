namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A static group, as side A, whose members are each paired with the collidable on side B.</summary>
public abstract class StaticGroupPairHandler : GroupPairHandler
{
    private readonly RawList<Collidable> overlappedMembers = new();

    protected BoundingBoxTree<Collidable> Members => ((StaticGroup)CollidableA).Shape.CollidableTree;

    protected override void UpdateContainedPairs(Fix64 dt)
    {
        Members.GetOverlaps(CollidableB.boundingBox, overlappedMembers);
        foreach (var member in overlappedMembers)
            TryToAdd(member, CollidableB);
        overlappedMembers.Clear();
    }
}

/// <summary>A static group and a convex.</summary>
public sealed class StaticGroupConvexPairHandler : StaticGroupPairHandler
{
    protected override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<StaticGroup, ConvexCollidable>(entryA, entryB);
}

/// <summary>A static group and a mobile mesh.</summary>
public sealed class StaticGroupMobileMeshPairHandler : StaticGroupPairHandler
{
    protected override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<StaticGroup, MobileMeshCollidable>(entryA, entryB);
}

/// <summary>A static group and a compound, member against child.</summary>
public sealed class StaticGroupCompoundPairHandler : StaticGroupPairHandler
{
    private readonly RawList<TreeOverlapPair<Collidable, CompoundChild>> overlappedElements = new();

    protected override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<StaticGroup, CompoundCollidable>(entryA, entryB);

    protected override void UpdateContainedPairs(Fix64 dt)
    {
        Members.GetOverlaps(((CompoundCollidable)CollidableB).Hierarchy.Tree, overlappedElements);
        foreach (var overlap in overlappedElements)
            TryToAdd(overlap.OverlapA, overlap.OverlapB.CollisionInformation, childB: overlap.OverlapB);
        overlappedElements.Clear();
    }
}
