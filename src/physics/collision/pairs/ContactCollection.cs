/*
 * Presents one pair handler's contacts as a list without storing any of them. Count and the
 * indexer ask the handler on every call, and searching, copying and enumerating are built on those
 * two, so results follow the handler's current contacts. Members that would change the list throw
 * NotSupportedException.
 */
using System.Collections;

namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A live, read-only list of a pair's contacts.</summary>
public sealed class ContactCollection : IList<ContactInformation>, IReadOnlyList<ContactInformation>
{
    private readonly CollidablePairHandler pair;

    internal ContactCollection(CollidablePairHandler pair) => this.pair = pair;

    public int Count => pair.ContactCount;

    public bool IsReadOnly => true;

    public ContactInformation this[int index]
    {
        get
        {
            // The index goes to the handler unchecked, so an index out of range is the handler's
            // to deal with.
            pair.GetContactInformation(index, out var info);
            return info;
        }
    }

    ContactInformation IList<ContactInformation>.this[int index]
    {
        get => this[index];
        set => throw new NotSupportedException();
    }

    /// <summary>Compares the <see cref="Contact"/> objects only.</summary>
    public int IndexOf(ContactInformation item)
    {
        // Each step fetches a full record from the handler. If a contact appeared twice, the lower
        // index would win.
        for (int i = 0; i < Count; i++)
        {
            if (this[i].Contact == item.Contact)
                return i;
        }
        return -1;
    }

    public bool Contains(ContactInformation item) => IndexOf(item) >= 0;

    public void CopyTo(ContactInformation[] array, int arrayIndex)
    {
        // The array needs room for Count items from arrayIndex on. If it is too short, the items
        // written before the exception stay in it.
        foreach (var info in this)
            array[arrayIndex++] = info;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<ContactInformation> IEnumerable<ContactInformation>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection<ContactInformation>.Add(ContactInformation item) => throw new NotSupportedException();

    bool ICollection<ContactInformation>.Remove(ContactInformation item) => throw new NotSupportedException();

    void ICollection<ContactInformation>.Clear() => throw new NotSupportedException();

    void IList<ContactInformation>.Insert(int index, ContactInformation item) => throw new NotSupportedException();

    void IList<ContactInformation>.RemoveAt(int index) => throw new NotSupportedException();

    /// <summary>Walks as many contacts as there were when it was made.</summary>
    public struct Enumerator(ContactCollection collection) : IEnumerator<ContactInformation>
    {
        /// <summary>
        /// Fixed here, while Current reads live, so the pair's contacts must not change during a
        /// walk. With 3 contacts, MoveNext accepts indices 0 to 2 and returns false at 3.
        /// </summary>
        private readonly int count = collection.Count;
        private int index = -1;

        public readonly ContactInformation Current => collection[index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < count;

        /// <summary>
        /// Rewinds to before the first contact but keeps the count taken at construction.
        /// </summary>
        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
