namespace Kelvane.Engine.Routines;

/// <summary>Work that finishes in a later frame, on the main thread.</summary>
public class Operation
{
    private Action<Operation>? completed;

    /// <summary>Raised once. A listener that is added when the operation is already done is called at once.</summary>
    public event Action<Operation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                completed += value;
        }
        remove => completed -= value;
    }

    public bool IsDone { get; private set; }

    protected internal void Complete()
    {
        if (IsDone)
            return;
        IsDone = true;
        var listeners = completed;
        completed = null;
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Log.Guard(this, listener);
    }
}
