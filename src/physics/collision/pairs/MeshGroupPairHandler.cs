namespace Kelvane.Physics.Collision.Pairs;

/// <summary>
/// One triangle of a mesh and the collidable that stands for it. Entries are equal when their indices are.
/// </summary>
public struct TriangleEntry : IEquatable<TriangleEntry>
{
    /// <summary>The triangle's first position in the mesh's index array, or its number in a terrain.</summary>
    public int Index;
    public TriangleCollidable Collidable;

    public readonly bool Equals(TriangleEntry other) => Index == other.Index;

    public override readonly bool Equals(object? obj) => obj is TriangleEntry other && Equals(other);

    public override readonly int GetHashCode() => Index;
}

/// <summary>A mobile mesh, as side A, paired with single triangles of side B.</summary>
public abstract class MeshGroupPairHandler : ParentPairHandler<TriangleEntry, MobileMeshPairHandler>
{
    protected void TryToAdd(int index)
    {
        var entry = new TriangleEntry { Index = index };
        if (TryToKeep(entry, CollisionRule))
            return;
        entry.Collidable = GetOpposingCollidable(index);
        if (!TryToCreate(entry, new(CollidableA, entry.Collidable), CollisionRule))
            CleanUpCollidable(entry.Collidable);
    }

    /// <summary>Takes a pooled collidable for one triangle of side B.</summary>
    protected abstract TriangleCollidable GetOpposingCollidable(int index);

    /// <summary>Brings a triangle up to date before its sub-pair's update.</summary>
    protected virtual void ConfigureCollidable(TriangleEntry entry, Fix64 dt) { }

    protected virtual void CleanUpCollidable(TriangleCollidable collidable) => PhysicsResources.GiveBack(collidable);

    private protected sealed override void UpdateSubPair(TriangleEntry key, MobileMeshPairHandler pair, Fix64 dt)
    {
        ConfigureCollidable(key, dt);
        pair.MeshManifold.parentContactCount = ContactCount;
        pair.UpdateCollision(dt);
    }

    // The triangle goes back last: the sub-pair's closing events use it, and another thread may take it at once.
    private protected sealed override void RetireSubPair(TriangleEntry key, MobileMeshPairHandler pair)
    {
        pair.Retire();
        CleanUpCollidable(key.Collidable);
    }
}
