namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A compound, as side A, whose children are each paired with the collidable on side B.</summary>
public abstract class CompoundGroupPairHandler : GroupPairHandler
{
    private readonly RawList<CompoundChild> overlappedChildren = new();

    protected CompoundCollidable Compound => (CompoundCollidable)CollidableA;

    protected override void UpdateContainedPairs(Fix64 dt)
    {
        Compound.Hierarchy.Tree.GetOverlaps(CollidableB.boundingBox, overlappedChildren);
        foreach (var child in overlappedChildren)
            TryToAdd(child.CollisionInformation, CollidableB, child);
        overlappedChildren.Clear();
    }
}

/// <summary>A compound and one kind of collidable.</summary>
public abstract class CompoundGroupPairHandler<TOther> : CompoundGroupPairHandler
    where TOther : Collidable
{
    protected sealed override void BindSides(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        Bind<CompoundCollidable, TOther>(entryA, entryB);
}

/// <summary>A compound and a convex.</summary>
public sealed class CompoundConvexPairHandler : CompoundGroupPairHandler<ConvexCollidable>;

/// <summary>A compound and a static mesh.</summary>
public sealed class CompoundStaticMeshPairHandler : CompoundGroupPairHandler<StaticMesh>;

/// <summary>A compound and a terrain.</summary>
public sealed class CompoundTerrainPairHandler : CompoundGroupPairHandler<Terrain>;

/// <summary>A compound and an instanced mesh.</summary>
public sealed class CompoundInstancedMeshPairHandler : CompoundGroupPairHandler<InstancedMesh>;

/// <summary>A compound and a mobile mesh.</summary>
public sealed class CompoundMobileMeshPairHandler : CompoundGroupPairHandler<MobileMeshCollidable>;

/// <summary>Two compounds, child against child.</summary>
public sealed class CompoundPairHandler : CompoundGroupPairHandler<CompoundCollidable>
{
    private readonly RawList<TreeOverlapPair<CompoundChild, CompoundChild>> overlappedElements = new();

    protected override void UpdateContainedPairs(Fix64 dt)
    {
        Compound.Hierarchy.Tree.GetOverlaps(((CompoundCollidable)CollidableB).Hierarchy.Tree, overlappedElements);
        foreach (var overlap in overlappedElements)
            TryToAdd(
                overlap.OverlapA.CollisionInformation,
                overlap.OverlapB.CollisionInformation,
                overlap.OverlapA,
                overlap.OverlapB
            );
        overlappedElements.Clear();
    }
}
