/*
 * Passes each read to the wrapped dictionary, so the view stores no entries of its own. It
 * implements IEnumerable of pairs but not IDictionary, so there are no changing members to refuse.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Kelvane.Containers.Collections;

namespace Kelvane.Containers.Lookups;

/// <summary>A live view of a dictionary that offers no way to change it.</summary>
public readonly struct ReadOnlyDictionary<TKey, TValue>(IDictionary<TKey, TValue> dictionary)
    : IEnumerable<KeyValuePair<TKey, TValue>>
{
    public int Count => dictionary.Count;

    public bool IsReadOnly => true;

    /// <summary>
    /// Wrapped, so that a caller cannot cast the result to the dictionary's own key collection.
    /// </summary>
    public ReadOnlyEnumerable<TKey> Keys => new(dictionary.Keys);

    public ReadOnlyEnumerable<TValue> Values => new(dictionary.Values);

    /// <summary>
    /// A missing key gets the wrapped dictionary's answer: Dictionary throws KeyNotFoundException
    /// here, while its TryGetValue returns false.
    /// </summary>
    public TValue this[TKey key] => dictionary[key];

    public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) =>
        dictionary.TryGetValue(key, out value);

    public bool Contains(KeyValuePair<TKey, TValue> item) => dictionary.Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => dictionary.CopyTo(array, arrayIndex);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
