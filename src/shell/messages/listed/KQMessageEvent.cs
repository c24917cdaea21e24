namespace KQ_Common;

/// <inheritdoc/>
public class KQMessageEvent : KQMessageEventBase
{
    public void AddListener(Action listener) => Add(listener);

    public void RemoveListener(Action listener) => Remove(listener);

    public void Invoke() => InvokeEach(0, static (Action listener, int _) => listener());
}

/// <inheritdoc/>
public class KQMessageEvent<T1> : KQMessageEventBase
{
    public void AddListener(Action<T1> listener) => Add(listener);

    public void RemoveListener(Action<T1> listener) => Remove(listener);

    public void Invoke(T1 arg1) => InvokeEach(arg1, static (Action<T1> listener, T1 argument) => listener(argument));
}

/// <inheritdoc/>
public class KQMessageEvent<T1, T2> : KQMessageEventBase
{
    public void AddListener(Action<T1, T2> listener) => Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => Remove(listener);

    public void Invoke(T1 arg1, T2 arg2) =>
        InvokeEach((arg1, arg2), static (Action<T1, T2> listener, (T1, T2) all) => listener(all.Item1, all.Item2));
}

/// <inheritdoc/>
public class KQMessageEvent<T1, T2, T3> : KQMessageEventBase
{
    public void AddListener(Action<T1, T2, T3> listener) => Add(listener);

    public void RemoveListener(Action<T1, T2, T3> listener) => Remove(listener);

    public void Invoke(T1 arg1, T2 arg2, T3 arg3) =>
        InvokeEach(
            (arg1, arg2, arg3),
            static (Action<T1, T2, T3> listener, (T1, T2, T3) all) => listener(all.Item1, all.Item2, all.Item3)
        );
}
