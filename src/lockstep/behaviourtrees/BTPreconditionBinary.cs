namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>A precondition over two operands.</summary>
public abstract class BTPreconditionBinary() : BTDecorator(2)
{
    protected BTPreconditionBinary(BTPrecondition lhs, BTPrecondition rhs)
        : this() => AddChild(lhs).AddChild(rhs);
}

/// <summary>Holds when both operands do. The second is asked only if the first holds.</summary>
[BuildInNode(typeof(BTPreconditionAnd), EBTBuildInTypeIdx.BTPreconditionAnd)]
public class BTPreconditionAnd : BTPreconditionBinary
{
    public BTPreconditionAnd() { }

    public BTPreconditionAnd(BTPrecondition lhs, BTPrecondition rhs, int uniqueKey = 0)
        : base(lhs, rhs) => _uniqueKey = uniqueKey;

    public override bool IsTrue(BTWorkingData wData) => Operand(0, wData) && Operand(1, wData);
}

/// <summary>Holds when either operand does. The second is asked only if the first does not hold.</summary>
[BuildInNode(typeof(BTPreconditionOr), EBTBuildInTypeIdx.BTPreconditionOr)]
public class BTPreconditionOr : BTPreconditionBinary
{
    public BTPreconditionOr() { }

    public BTPreconditionOr(BTPrecondition lhs, BTPrecondition rhs, int uniqueKey = 0)
        : base(lhs, rhs) => _uniqueKey = uniqueKey;

    public override bool IsTrue(BTWorkingData wData) => Operand(0, wData) || Operand(1, wData);
}

/// <summary>Holds when exactly one operand does.</summary>
[BuildInNode(typeof(BTPreconditionXor), EBTBuildInTypeIdx.BTPreconditionXor)]
public class BTPreconditionXor : BTPreconditionBinary
{
    public BTPreconditionXor() { }

    public BTPreconditionXor(BTPrecondition lhs, BTPrecondition rhs, int uniqueKey = 0)
        : base(lhs, rhs) => _uniqueKey = uniqueKey;

    public override bool IsTrue(BTWorkingData wData) => Operand(0, wData) != Operand(1, wData);
}
