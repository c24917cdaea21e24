/*
 * Serves as a key for two collidables, compared by reference, so that a lookup finds the pair
 * whichever way round it was built.
 */
namespace Kelvane.Physics.Core.Collidables;

/// <summary>Two collidables, in either order.</summary>
public readonly struct CollidablePair(Collidable collidableA, Collidable collidableB) : IEquatable<CollidablePair>
{
    internal readonly Collidable collidableA = collidableA;
    internal readonly Collidable collidableB = collidableB;

    public Collidable CollidableA => collidableA;

    public Collidable CollidableB => collidableB;

    public bool Equals(CollidablePair other) =>
        (other.collidableA == collidableA && other.collidableB == collidableB)
        || (other.collidableA == collidableB && other.collidableB == collidableA);

    public override bool Equals(object? obj) => obj is CollidablePair other && Equals(other);

    /// <summary>
    /// A sum does not depend on order, as Equals requires: hashes 5 and 9 give 14 both ways.
    /// </summary>
    public override int GetHashCode() => collidableA.hashCode + collidableB.hashCode;
}
