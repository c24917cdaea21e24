namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>A test that decides whether the action holding it can run.</summary>
public abstract class BTPrecondition(int maxChildCount) : BTNode(maxChildCount)
{
    protected BTPrecondition()
        : this(defaultChildCount) { }

    public abstract bool IsTrue(BTWorkingData wData);
}
