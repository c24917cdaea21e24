/*
 * Keeps an agent's place in the sequence as a child index in its working data, so agents can share
 * the node. OnEvaluate settles which child is current, OnUpdate runs it and steps on when it
 * finishes, and OnTransition abandons it. An index of -1 means that none is selected, and the next
 * evaluation then tries child 0.
 */
using System.Runtime.InteropServices;
using Kelvane.Lockstep.Memory;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>The record of a sequence.</summary>
[StructLayout(LayoutKind.Sequential, Pack = NativeHelper.STRUCT_PACK)]
public struct BTCActionSequence(int idx)
{
    public int currentSelectedIndex = idx;
}

/// <summary>Runs its children in order, at most one each tick, and ends with the last one's status.</summary>
[BuildInNode(typeof(BTActionSequence), EBTBuildInTypeIdx.BTActionSequence)]
public class BTActionSequence : BTComposite
{
    private bool _continueIfErrorOccors;

    public override unsafe int MemSize => sizeof(BTCActionSequence);
    public override Type? DataType => typeof(BTCActionSequence);

    public override object[]? GetRuntimeData(BTWorkingData wData) => CopyOfRecord<BTCActionSequence>(wData);

    /// <summary>By default a child's error ends the sequence. Tree files do not store this setting.</summary>
    public BTActionSequence SetContinueIfErrorOccors(bool v)
    {
        _continueIfErrorOccors = v;
        return this;
    }

    protected override bool OnEvaluate(BTWorkingData wData)
    {
        var index = IsIndexValid(Current(wData)) ? Current(wData) : 0;
        if (!ChildEvaluates(index, wData))
            return false;
        Current(wData) = index;
        return true;
    }

    protected override int OnUpdate(BTWorkingData wData)
    {
        var status = Child(Current(wData)).Update(wData);
        if (!BTRunningStatus.IsFinished(status))
            return status;
        var goesOn = _continueIfErrorOccors || !BTRunningStatus.IsError(status);
        // The index advances only if the sequence goes on. With three children, finishing child 1
        // stores 2 and reports EXECUTING; finishing child 2 gives 3, which is invalid, so the
        // index resets and that child's status is returned.
        if (goesOn && IsIndexValid(++Current(wData)))
            return BTRunningStatus.EXECUTING;
        Current(wData) = -1;
        return status;
    }

    protected override void OnTransition(BTWorkingData wData)
    {
        // At -1 this does nothing, since there is no such child.
        TransitionChild(Current(wData), wData);
        Current(wData) = -1;
    }

    private ref int Current(BTWorkingData wData) =>
        ref wData.Record<BTCActionSequence>(_uniqueKey).currentSelectedIndex;
}
