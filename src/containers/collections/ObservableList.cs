/*
 * Forwards each operation to a wrapped list and raises Changed after the mutating ones. The
 * wrapped list changes first, so handlers see the finished state, and a call that throws there
 * raises nothing. Handlers run inside the mutating call and receive the list itself, without word
 * of what changed.
 */
using System.Collections;

namespace Kelvane.Containers.Collections;

/// <summary>A list that reports every change made through it.</summary>
public sealed class ObservableList<T>(int initialCapacity) : IList<T>
{
    public ObservableList()
        : this(ListSlots.DefaultCapacity) { }

    /// <summary>
    /// The floor of 1 keeps an empty source from asking for capacity 0, which ListSlots.Allocate
    /// refuses.
    /// </summary>
    public ObservableList(IList<T> list)
        : this(Math.Max(list.Count, 1)) => WrappedList.AddRange(list);

    public event Action<ObservableList<T>>? Changed;

    /// <summary>The list beneath. Changing it directly raises nothing.</summary>
    public RawList<T> WrappedList { get; } = new(initialCapacity);

    public int Count => WrappedList.Count;

    public bool IsReadOnly => WrappedList.IsReadOnly;

    public T this[int index]
    {
        get => WrappedList[index];
        set
        {
            // Raises the event even when the new value equals the old one.
            WrappedList[index] = value;
            Changed?.Invoke(this);
        }
    }

    /// <summary>
    /// Insert raises the event, so raising it here too would report one addition twice.
    /// </summary>
    public void Add(T item) => Insert(Count, item);

    public void Insert(int index, T item)
    {
        WrappedList.Insert(index, item);
        Changed?.Invoke(this);
    }

    public bool Remove(T item)
    {
        // A miss changes nothing and stays silent.
        var removed = WrappedList.Remove(item);
        if (removed)
            Changed?.Invoke(this);
        return removed;
    }

    public void RemoveAt(int index)
    {
        WrappedList.RemoveAt(index);
        Changed?.Invoke(this);
    }

    public void Clear()
    {
        WrappedList.Clear();
        Changed?.Invoke(this);
    }

    public int IndexOf(T item) => WrappedList.IndexOf(item);

    public bool Contains(T item) => WrappedList.Contains(item);

    public void CopyTo(T[] array, int arrayIndex) => WrappedList.CopyTo(array, arrayIndex);

    public RawList<T>.Enumerator GetEnumerator() => WrappedList.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
