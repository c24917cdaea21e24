using System.Runtime.InteropServices;
using Kelvane.Lockstep.Memory;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>Repeats its one child. Once the count is reached it cannot run until it is transitioned.</summary>
[BuildInNode(typeof(BTActionLoop), EBTBuildInTypeIdx.BTActionLoop)]
public class BTActionLoop() : BTComposite(1)
{
    public const int INFINITY = -1;

    private int _loopCount = INFINITY;

    public override unsafe int MemSize => sizeof(BTActionLoopContext);

    /// <summary>Tree files do not store this setting, so a loaded loop is infinite.</summary>
    public BTActionLoop SetLoopCount(int count)
    {
        _loopCount = count;
        return this;
    }

    protected override bool OnEvaluate(BTWorkingData wData) => HasTurnsLeft(wData) && ChildEvaluates(0, wData);

    protected override int OnUpdate(BTWorkingData wData)
    {
        if (!IsIndexValid(0))
            return BTRunningStatus.FINISHED;
        var status = Child(0).Update(wData);
        if (!BTRunningStatus.IsFinished(status))
            return status;
        Count(wData)++;
        return HasTurnsLeft(wData) ? BTRunningStatus.EXECUTING : status;
    }

    protected override void OnTransition(BTWorkingData wData)
    {
        TransitionChild(0, wData);
        Count(wData) = 0;
    }

    private bool HasTurnsLeft(BTWorkingData wData) => _loopCount == INFINITY || Count(wData) < _loopCount;

    private ref int Count(BTWorkingData wData) => ref wData.Record<BTActionLoopContext>(_uniqueKey).currentCount;

    /// <summary>The record of a loop.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
    public struct BTActionLoopContext
    {
        public int currentCount;
    }
}
