namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>A base for the game's own context objects.</summary>
public class BTActionContext;

/// <summary>A node that runs. Each tick, update it only if it evaluated true; transition it to abandon it.</summary>
/// <remarks>The three calls keep the working data alive, so its finalizer cannot free a record in use.</remarks>
public abstract class BTAction(int maxChildCount) : BTNode(maxChildCount)
{
    /// <summary>Whether the node can run now.</summary>
    public bool Evaluate(BTWorkingData wData)
    {
        var canRun = (_precondition is null || _precondition.IsTrue(wData)) && OnEvaluate(wData);
        GC.KeepAlive(wData);
        return canRun;
    }

    /// <summary>Runs one step and returns a <see cref="BTRunningStatus"/>.</summary>
    public int Update(BTWorkingData wData)
    {
        wData.HasVisitedInfos[_uniqueKey] = true;
        var status = OnUpdate(wData);
        GC.KeepAlive(wData);
        return status;
    }

    /// <summary>Stops whatever is running and resets it.</summary>
    public void Transition(BTWorkingData wData)
    {
        OnTransition(wData);
        GC.KeepAlive(wData);
    }

    public BTAction SetPrecondition(BTPrecondition? precondition)
    {
        _precondition = precondition;
        return this;
    }

    public override int GetHashCode() => _uniqueKey;

    protected virtual bool OnEvaluate(BTWorkingData wData) => true;

    protected virtual int OnUpdate(BTWorkingData wData) => BTRunningStatus.FINISHED;

    protected virtual void OnTransition(BTWorkingData wData) { }
}
