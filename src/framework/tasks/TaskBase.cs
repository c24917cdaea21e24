namespace Kelvane.Framework.Tasks;

/// <summary>A piece of work that waits in a <see cref="TaskPool{T}"/> until an agent takes it.</summary>
public abstract class TaskBase(int priority)
{
    /// <summary>Given by the pool when the task is added, counting from 1.</summary>
    public int SerialId { get; internal set; }

    public int Priority { get; } = priority;

    /// <summary>Set by the agent once it has finished; the pool retires the task on its next pass.</summary>
    public bool Done { get; set; }

    public abstract string Description { get; }
}

/// <summary>How far a task has come.</summary>
public enum TaskProgress : byte
{
    Waiting,
    Working,
    Done,
}

/// <summary>A snapshot of one task in a pool.</summary>
public readonly record struct TaskInfo(int SerialId, int Priority, TaskProgress Status, string Description);
