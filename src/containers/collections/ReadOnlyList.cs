/*
 * Forwards each read to the wrapped list, so nothing is copied and later changes to that list show
 * through. The members that would change it throw NotSupportedException. A foreach over the struct
 * walks by index with the nested Enumerator, while a caller holding an interface gets the wrapped
 * list's own enumerator.
 */
using System.Collections;

namespace Kelvane.Containers.Collections;

/// <summary>A live view of a list that refuses changes.</summary>
public readonly struct ReadOnlyList<T>(IList<T> wrappedList) : IList<T>
{
    public int Count => wrappedList.Count;

    public bool IsReadOnly => true;

    public T this[int index]
    {
        get => wrappedList[index];
        set => throw Refusal();
    }

    public int IndexOf(T item) => wrappedList.IndexOf(item);

    public bool Contains(T item) => wrappedList.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => wrappedList.CopyTo(array, arrayIndex);

    public Enumerator GetEnumerator() => new(wrappedList);

    /// <summary>
    /// The two walks can differ when the list changes on the way: List&lt;T&gt;'s enumerator then
    /// throws, the indexed one goes on.
    /// </summary>
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => wrappedList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => wrappedList.GetEnumerator();

    /// <summary>
    /// Explicit, so that these can be called only through the interfaces.
    /// </summary>
    void IList<T>.Insert(int index, T item) => throw Refusal();

    void IList<T>.RemoveAt(int index) => throw Refusal();

    void ICollection<T>.Add(T item) => throw Refusal();

    void ICollection<T>.Clear() => throw Refusal();

    bool ICollection<T>.Remove(T item) => throw Refusal();

    private static NotSupportedException Refusal() => new("The list is read-only.");

    /// <inheritdoc cref="RawList{T}.Enumerator"/>
    public struct Enumerator(IList<T> wrappedList) : IEnumerator<T>
    {
        private int index = -1;

        public readonly T Current => wrappedList[index];

        readonly object? IEnumerator.Current => Current;

        /// <summary>
        /// Count is read again at each step, so items appended during the walk are visited too.
        /// </summary>
        public bool MoveNext() => ++index < wrappedList.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
