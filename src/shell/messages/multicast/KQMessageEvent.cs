/*
 * Raises events that carry zero to three arguments. With no listener held, m_methods is null and
 * Invoke does nothing; an exception from one listener reaches the caller and skips the listeners
 * behind it.
 */
namespace Tovrin.Common;

/// <inheritdoc/>
public class KQMessageEvent : MulticastMessageEvent<Action>
{
    public void Invoke() => m_methods?.Invoke();
}

/// <inheritdoc/>
public class KQMessageEvent<T1> : MulticastMessageEvent<Action<T1>>
{
    public void Invoke(T1 arg1) => m_methods?.Invoke(arg1);
}

/// <inheritdoc/>
public class KQMessageEvent<T1, T2> : MulticastMessageEvent<Action<T1, T2>>
{
    public void Invoke(T1 arg1, T2 arg2) => m_methods?.Invoke(arg1, arg2);
}

/// <inheritdoc/>
public class KQMessageEvent<T1, T2, T3> : MulticastMessageEvent<Action<T1, T2, T3>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3) => m_methods?.Invoke(arg1, arg2, arg3);
}
