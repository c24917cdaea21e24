/*
 * Supplies tests without operands: the base sets a child limit of 0, so AddChild logs and drops
 * any child, and both constant conditions ignore the working data.
 */
namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>The base of the game's conditions.</summary>
public abstract class BTCondition() : BTPrecondition(0);

/// <summary>Always holds.</summary>
[BuildInNode(typeof(BTConditionTrue), EBTBuildInTypeIdx.BTConditionTrue)]
public class BTConditionTrue : BTCondition
{
    public override bool IsTrue(BTWorkingData wData) => true;
}

/// <summary>Never holds.</summary>
[BuildInNode(typeof(BTConditionFalse), EBTBuildInTypeIdx.BTConditionFalse)]
public class BTConditionFalse : BTCondition
{
    public override bool IsTrue(BTWorkingData wData) => false;
}
