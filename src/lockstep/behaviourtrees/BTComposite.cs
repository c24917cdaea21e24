/*
 * Gives composites their access to children: Child throws on an index out of range, whereas
 * ChildEvaluates returns false and TransitionChild does nothing, so those two accept -1.
 */
namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>An action whose children are actions.</summary>
public class BTComposite(int maxChildCount) : BTAction(maxChildCount)
{
    public BTComposite()
        : this(int.MaxValue) { }

    private protected BTAction Child(int index) => (BTAction)_children[index];

    private protected bool ChildEvaluates(int index, BTWorkingData wData) =>
        IsIndexValid(index) && Child(index).Evaluate(wData);

    private protected void TransitionChild(int index, BTWorkingData wData) =>
        GetChild<BTAction>(index)?.Transition(wData);
}
