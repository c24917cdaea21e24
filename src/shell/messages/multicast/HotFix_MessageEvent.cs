/*
 * Raises an event with six arguments; with no listener held, Invoke does nothing.
 */
namespace Tovrin.Common;

/// <inheritdoc/>
public class HotFix_MessageEvent<T1, T2, T3, T4, T5, T6> : MulticastMessageEvent<Action<T1, T2, T3, T4, T5, T6>>
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5, T6 arg6) =>
        m_methods?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6);
}
