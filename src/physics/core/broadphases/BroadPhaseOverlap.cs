/*
 * Carries a pair of entries from the broad phase together with the collision rule found for them.
 * TryToAddOverlap in BroadPhase creates one only after the rule has let the pair through.
 */
namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>Two entries whose bounding boxes overlap. Equality ignores their order and the rule.</summary>
public struct BroadPhaseOverlap(BroadPhaseEntry entryA, BroadPhaseEntry entryB, CollisionRule collisionRule)
    : IEquatable<BroadPhaseOverlap>
{
    internal BroadPhaseEntry entryA = entryA;
    internal BroadPhaseEntry entryB = entryB;
    internal CollisionRule collisionRule = collisionRule;

    public BroadPhaseOverlap(BroadPhaseEntry entryA, BroadPhaseEntry entryB)
        : this(entryA, entryB, CollisionRules.DefaultCollisionRule) { }

    public readonly BroadPhaseEntry EntryA => entryA;

    public readonly BroadPhaseEntry EntryB => entryB;

    public readonly CollisionRule CollisionRule => collisionRule;

    /// <summary>
    /// Compares the entries by both arrangements, so (A, B) equals (B, A).
    /// </summary>
    public readonly bool Equals(BroadPhaseOverlap other) =>
        (other.entryA == entryA && other.entryB == entryB) || (other.entryA == entryB && other.entryB == entryA);

    public override readonly bool Equals(object? obj) => obj is BroadPhaseOverlap other && Equals(other);

    /// <summary>
    /// A sum is the same in either order, as Equals requires: codes 3 and 5 give 8 both ways before
    /// the multiplication. Neither entry may be null here.
    /// </summary>
    public override readonly int GetHashCode() => (entryA.hashCode + entryB.hashCode) * BroadPhaseEntry.HashMultiplier;

    public override readonly string ToString() => $"{{{entryA}, {entryB}}}";
}
