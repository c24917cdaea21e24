namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>A precondition that combines the preconditions it holds as children.</summary>
public abstract class BTDecorator(int maxChildCount) : BTPrecondition(maxChildCount)
{
    protected BTDecorator()
        : this(defaultChildCount) { }

    private protected bool Operand(int index, BTWorkingData wData) =>
        GetChild<BTPrecondition>(index)?.IsTrue(wData)
        ?? throw new InvalidOperationException($"{GetType().Name} lacks operand {index}.");
}
