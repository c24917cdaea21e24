using System.Collections;

namespace Kelvane.Physics.Core.Collidables;

/// <summary>A live view of the entities that share a pair with one entity collidable.</summary>
public readonly struct EntityCollidableCollection(EntityCollidable owner) : IEnumerable<Entity>
{
    private readonly EntityCollidable owner = owner;

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the pairs as they are, skipping those whose other side is not an entity.</summary>
    public struct Enumerator(EntityCollidableCollection collection) : IEnumerator<Entity>
    {
        private EntityCollidable? current;
        private int index = -1;

        public readonly Entity Current => current!.Entity!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < collection.owner.pairs.Count)
            {
                current = collection.owner.OtherSideOfPair(index) as EntityCollidable;
                if (current is not null)
                    return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
