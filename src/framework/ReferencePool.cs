namespace Kelvane.Framework;

/// <summary>A record that is used again once it has been given back to the <see cref="ReferencePool"/>.</summary>
public interface IPooled
{
    /// <summary>Lets go of whatever the record refers to.</summary>
    void Clear();
}

/// <summary>Spare records, by type. Any thread may use it.</summary>
public static class ReferencePool
{
    private const int MaxSparesOfAType = 256;

    private static readonly Dictionary<Type, List<IPooled>> Spares = [];

    public static T Take<T>()
        where T : class, IPooled, new()
    {
        lock (Spares)
        {
            if (Spares.TryGetValue(typeof(T), out var spares) && spares is [.., var spare])
            {
                spares.RemoveAt(spares.Count - 1);
                return (T)spare;
            }
        }
        return new T();
    }

    /// <summary>Clears the record and keeps it. The caller must not use it afterwards.</summary>
    /// <exception cref="FrameworkException">It is in the pool already, and would go to two users.</exception>
    public static void GiveBack(IPooled record)
    {
        record.Clear();
        lock (Spares)
        {
            if (!Spares.TryGetValue(record.GetType(), out var spares))
                Spares[record.GetType()] = spares = [];
            foreach (var spare in spares)
            {
                if (ReferenceEquals(spare, record))
                    throw new FrameworkException($"This {record.GetType().Name} was given back already.");
            }
            if (spares.Count < MaxSparesOfAType)
                spares.Add(record);
        }
    }

    internal static void Clear()
    {
        lock (Spares)
            Spares.Clear();
    }
}
