namespace Kelvane.Lockstep.Messages;

/// <summary>Dictionary look-ups for which a missing key is no error.</summary>
public static class DictExtensions
{
    public static V? GetRefVal<K, V>(this Dictionary<K, V> dictionary, K key)
        where K : notnull => dictionary.GetValueOrDefault(key);
}
