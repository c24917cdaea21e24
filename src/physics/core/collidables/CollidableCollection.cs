/*
 * Presents the far side of each of a collidable's pairs as a list, storing nothing but the owner.
 * Count and the indexer read the owner's pair list at the moment of the call, and the searches,
 * the copy and the enumerator are built on those two. Members that would change the list throw.
 */
using System.Collections;

namespace Kelvane.Physics.Core.Collidables;

/// <summary>A live, read-only view of the collidables that share a pair with one collidable.</summary>
public readonly struct CollidableCollection(Collidable owner) : IList<Collidable>
{
    public int Count => owner.pairs.Count;

    public bool IsReadOnly => true;

    public Collidable this[int index]
    {
        // Works out on each read which side of the pair is not the owner. An index holds only
        // until a pair is removed, since RemovePair lets another pair take the freed slot.
        get => (Collidable)owner.OtherSideOfPair(index);
        set => throw new NotSupportedException();
    }

    public int IndexOf(Collidable item)
    {
        for (var i = 0; i < Count; i++)
        {
            if (this[i] == item)
                return i;
        }
        return -1;
    }

    public bool Contains(Collidable item) => IndexOf(item) >= 0;

    public void CopyTo(Collidable[] array, int arrayIndex)
    {
        for (var i = 0; i < Count; i++)
            array[arrayIndex + i] = this[i];
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Collidable> IEnumerable<Collidable>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection<Collidable>.Add(Collidable item) => throw new NotSupportedException();

    bool ICollection<Collidable>.Remove(Collidable item) => throw new NotSupportedException();

    void ICollection<Collidable>.Clear() => throw new NotSupportedException();

    void IList<Collidable>.Insert(int index, Collidable item) => throw new NotSupportedException();

    void IList<Collidable>.RemoveAt(int index) => throw new NotSupportedException();

    /// <summary>Walks the pairs as they are, without allocating.</summary>
    public struct Enumerator(CollidableCollection collection) : IEnumerator<Collidable>
    {
        private int index = -1;

        public readonly Collidable Current => collection[index];

        readonly object IEnumerator.Current => Current;

        /// <summary>
        /// Count is read again at each step, so pairs added during a walk are reached too. With two
        /// pairs the index goes from -1 to 0 and 1, then 2 ends the walk.
        /// </summary>
        public bool MoveNext() => ++index < collection.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
