using System.Runtime.InteropServices;
using Kelvane.Lockstep.Memory;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>The record of a leaf.</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionLeaf
{
    public int status;
    public bool needExit;
}

/// <summary>The base of the game's actions: it enters once, executes on every update, and exits once.</summary>
public abstract unsafe class BTActionLeaf() : BTAction(0)
{
    public const int ACTION_READY = 0;
    public const int ACTION_RUNNING = 1;
    public const int ACTION_FINISHED = 2;

    /// <summary>A leaf with state of its own adds that size to this one.</summary>
    public override int MemSize => sizeof(BTCActionLeaf);
    public override Type? DataType => typeof(BTCActionLeaf);

    public override object[]? GetRuntimeData(BTWorkingData wData) => CopyOfRecord<BTCActionLeaf>(wData);

    /// <summary>The address of the bytes that a subclass added to <see cref="MemSize"/>.</summary>
    public void* GetUserContextData(BTWorkingData wData) => (BTCActionLeaf*)wData.GetContext(_uniqueKey) + 1;

    protected virtual void OnEnter(BTWorkingData wData) { }

    protected virtual int OnExecute(BTWorkingData wData) => BTRunningStatus.FINISHED;

    /// <summary>Given the finishing status, or <see cref="BTRunningStatus.TRANSITION"/> when abandoned.</summary>
    protected virtual void OnExit(BTWorkingData wData, int runningStatus) { }

    protected override int OnUpdate(BTWorkingData wData)
    {
        if (Record(wData).status == ACTION_READY)
        {
            OnEnter(wData);
            SetRecord(wData, ACTION_RUNNING, needExit: true);
        }
        var result = BTRunningStatus.FINISHED;
        if (Record(wData).status == ACTION_RUNNING)
        {
            result = OnExecute(wData);
            if (BTRunningStatus.IsFinished(result))
                Record(wData).status = ACTION_FINISHED;
        }
        if (Record(wData).status == ACTION_FINISHED)
            Exit(wData, result);
        return result;
    }

    protected override void OnTransition(BTWorkingData wData) => Exit(wData, BTRunningStatus.TRANSITION);

    private void Exit(BTWorkingData wData, int runningStatus)
    {
        if (Record(wData).needExit)
            OnExit(wData, runningStatus);
        SetRecord(wData, ACTION_READY, needExit: false);
    }

    // Field by field, so that the padding stays zero and equal states have equal blocks.
    private void SetRecord(BTWorkingData wData, int status, bool needExit)
    {
        ref var record = ref Record(wData);
        (record.status, record.needExit) = (status, needExit);
    }

    private ref BTCActionLeaf Record(BTWorkingData wData) => ref wData.Record<BTCActionLeaf>(_uniqueKey);
}
