using System.Collections;

namespace Kelvane.Containers.Collections;

/// <summary>A view of a collection that offers only enumeration.</summary>
public readonly struct ReadOnlyEnumerable<T>(IEnumerable<T> enumerable) : IEnumerable<T>
{
    public IEnumerator<T> GetEnumerator() => enumerable.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
