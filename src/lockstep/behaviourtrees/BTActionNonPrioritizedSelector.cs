using System.Runtime.InteropServices;
using Kelvane.Lockstep.Memory;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>
/// The record of a non-prioritized selector, laid out like <see cref="BTCActionPrioritizedSelector"/>.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionNonPrioritizedSelector(int curIdx, int lastIdx)
{
    public int currentSelectedIndex = curIdx;
    public int lastSelectedIndex = lastIdx;
}

/// <summary>Stays with its chosen child for as long as that can run, and only then chooses again.</summary>
[BuildInNode(typeof(BTActionNonPrioritizedSelector), EBTBuildInTypeIdx.BTActionNonPrioritizedSelector)]
public class BTActionNonPrioritizedSelector : BTActionPrioritizedSelector
{
    public override Type? DataType => typeof(BTCActionNonPrioritizedSelector);

    public override object[]? GetRuntimeData(BTWorkingData wData) =>
        CopyOfRecord<BTCActionNonPrioritizedSelector>(wData);

    protected override bool OnEvaluate(BTWorkingData wData) =>
        ChildEvaluates(Record(wData).currentSelectedIndex, wData) || base.OnEvaluate(wData);
}
