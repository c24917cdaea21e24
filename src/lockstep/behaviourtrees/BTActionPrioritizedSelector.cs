using System.Runtime.InteropServices;
using Kelvane.Lockstep.Memory;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>The record of a prioritized selector. Both indices start at 0, like the whole block; −1 is none.</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionPrioritizedSelector(int curIdx, int lastIdx)
{
    public int currentSelectedIndex = curIdx;
    public int lastSelectedIndex = lastIdx;
}

/// <summary>Runs the first child that can run, and abandons a later one for it.</summary>
[BuildInNode(typeof(BTActionPrioritizedSelector), EBTBuildInTypeIdx.BTActionPrioritizedSelector)]
public class BTActionPrioritizedSelector : BTComposite
{
    public override unsafe int MemSize => sizeof(BTCActionPrioritizedSelector);
    public override Type? DataType => typeof(BTCActionPrioritizedSelector);

    public override object[]? GetRuntimeData(BTWorkingData wData) => CopyOfRecord<BTCActionPrioritizedSelector>(wData);

    protected override bool OnEvaluate(BTWorkingData wData)
    {
        Record(wData).currentSelectedIndex = -1;
        for (int i = 0, count = GetChildCount(); i < count; i++)
        {
            if (!Child(i).Evaluate(wData))
                continue;
            Record(wData).currentSelectedIndex = i;
            return true;
        }
        return false;
    }

    protected override int OnUpdate(BTWorkingData wData)
    {
        if (Record(wData).currentSelectedIndex != Record(wData).lastSelectedIndex)
        {
            TransitionChild(Record(wData).lastSelectedIndex, wData);
            Record(wData).lastSelectedIndex = Record(wData).currentSelectedIndex;
        }
        if (GetChild<BTAction>(Record(wData).lastSelectedIndex) is not { } child)
            return BTRunningStatus.FINISHED;
        var status = child.Update(wData);
        if (BTRunningStatus.IsFinished(status))
            Record(wData).lastSelectedIndex = -1;
        return status;
    }

    protected override void OnTransition(BTWorkingData wData)
    {
        TransitionChild(Record(wData).lastSelectedIndex, wData);
        Record(wData).lastSelectedIndex = -1;
    }

    private protected ref BTCActionPrioritizedSelector Record(BTWorkingData wData) =>
        ref wData.Record<BTCActionPrioritizedSelector>(_uniqueKey);
}
