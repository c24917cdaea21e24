/*
 * Wraps one precondition as child 0; the limit of 1 makes AddChild log and drop any further one.
 */
namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>A precondition over one operand.</summary>
public abstract class BTPreconditionUnary() : BTDecorator(1)
{
    protected BTPreconditionUnary(BTPrecondition lhs)
        : this() => AddChild(lhs);
}

/// <summary>Holds when its operand does not.</summary>
[BuildInNode(typeof(BTPreconditionNot), EBTBuildInTypeIdx.BTPreconditionNot)]
public class BTPreconditionNot : BTPreconditionUnary
{
    public BTPreconditionNot() { }

    public BTPreconditionNot(BTPrecondition lhs, int uniqueKey = 0)
        : base(lhs) => _uniqueKey = uniqueKey;

    /// <summary>
    /// Without an operand this throws InvalidOperationException instead of treating the missing one
    /// as false.
    /// </summary>
    public override bool IsTrue(BTWorkingData wData) => !Operand(0, wData);
}
