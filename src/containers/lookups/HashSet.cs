using System.Collections;

namespace Kelvane.Containers.Lookups;

/// <summary>A set for membership tests. Simulation code must not depend on the order in which it enumerates.</summary>
public sealed class HashSet<T> : IEnumerable<T>
    where T : notnull
{
    private readonly Dictionary<T, bool> fakeSet = [];

    /// <summary>Adds an item, or returns false when it is present.</summary>
    public bool Add(T item) => fakeSet.TryAdd(item, false);

    public bool Remove(T item) => fakeSet.Remove(item);

    public void Clear() => fakeSet.Clear();

    public bool Contains(T item) => fakeSet.ContainsKey(item);

    public IEnumerator<T> GetEnumerator() => fakeSet.Keys.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
