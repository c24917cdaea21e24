namespace Kelvane.Framework.Tasks;

/// <summary>Works on one task of a <see cref="TaskPool{T}"/> at a time.</summary>
public interface ITaskAgent<T>
    where T : TaskBase
{
    /// <summary>The task in hand, or null when the agent is free.</summary>
    T? Task { get; }

    void Initialize();

    void Update(float elapseSeconds, float realElapseSeconds);

    void Shutdown();

    StartTaskStatus Start(T task);

    /// <summary>Drops the task in hand.</summary>
    void Reset();
}

/// <summary>An agent's answer when it is offered a task.</summary>
public enum StartTaskStatus : byte
{
    /// <summary>The task finished at once.</summary>
    Done,

    /// <summary>The agent now works on the task.</summary>
    CanResume,

    /// <summary>The task keeps its place and is offered again on a later pass.</summary>
    HasToWait,

    /// <summary>The task cannot be done and is dropped.</summary>
    UnknownError,
}
