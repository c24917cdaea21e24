namespace KQ_Common;

/// <summary>A list of listeners that may change while it is being invoked.</summary>
/// <remarks>A listener added during an invocation is called in it; one removed before its turn is not.</remarks>
public abstract class KQMessageEventBase
{
    /// <summary>The share of removed entries above which the list is compacted.</summary>
    public const float MaxDirty = 0.5f;

    // A removed entry stays as null, so that a running invocation keeps its place.
    private readonly List<Delegate?> m_methods = [];
    private int m_removedCount;
    private int m_invocationDepth;

    internal int SlotCount => m_methods.Count;

    /// <summary>Drops the removed entries once there are enough of them, unless an invocation is running.</summary>
    public void EventClear()
    {
        if (m_invocationDepth == 0 && m_removedCount > m_methods.Count * MaxDirty)
            m_removedCount -= m_methods.RemoveAll(static method => method is null);
    }

    /// <summary>Removes all listeners.</summary>
    public void Clear()
    {
        for (var i = 0; i < m_methods.Count; i++)
            m_methods[i] = null;
        m_removedCount += m_methods.Count;
    }

    /// <summary>Appends a listener; one that is already held moves to the end.</summary>
    protected void Add(Delegate listener)
    {
        Remove(listener);
        m_methods.Add(listener);
    }

    protected void Remove(Delegate listener)
    {
        for (var i = 0; i < m_methods.Count; i++)
        {
            if (m_methods[i]?.Equals(listener) == true)
            {
                m_methods[i] = null;
                m_removedCount++;
            }
        }
    }

    private protected void InvokeEach<TListener, TArguments>(TArguments arguments, Action<TListener, TArguments> call)
    {
        EventClear();
        m_invocationDepth++;
        try
        {
            for (var i = 0; i < m_methods.Count; i++)
            {
                if (m_methods[i] is TListener listener)
                    call(listener, arguments);
            }
        }
        finally
        {
            m_invocationDepth--;
        }
    }
}
