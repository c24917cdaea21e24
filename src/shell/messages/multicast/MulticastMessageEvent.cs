namespace Tovrin.Common;

/// <summary>An event that calls the listeners that were registered when the invocation began.</summary>
public abstract class MulticastMessageEvent<TListener>
    where TListener : Delegate
{
    private protected TListener? m_methods;

    /// <summary>Appends a listener; one that is already held moves to the end.</summary>
    public void AddListener(TListener listener)
    {
        RemoveListener(listener);
        m_methods = (TListener?)Delegate.Combine(m_methods, listener);
    }

    public void RemoveListener(TListener listener) => m_methods = (TListener?)Delegate.Remove(m_methods, listener);

    public void Clear() => m_methods = null;
}
