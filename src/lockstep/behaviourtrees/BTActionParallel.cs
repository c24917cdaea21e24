namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>Whether something must hold for every child or for any.</summary>
public enum ECHILDREN_RELATIONSHIP
{
    AND,
    OR,
}

/// <summary>Runs up to 16 children side by side.</summary>
/// <remarks>
/// By default it can run when all of them can, and finishes when any has. It then reports success whatever they
/// returned, and does not transition those still running. Tree files do not store the two settings.
/// </remarks>
[BuildInNode(typeof(BTActionParallel), EBTBuildInTypeIdx.BTActionParallel)]
public class BTActionParallel : BTComposite
{
    private ECHILDREN_RELATIONSHIP _evaluationRelationship = ECHILDREN_RELATIONSHIP.AND;
    private ECHILDREN_RELATIONSHIP _runningStatusRelationship = ECHILDREN_RELATIONSHIP.OR;

    public override unsafe int MemSize => sizeof(BTCActionParallel);
    public override Type? DataType => typeof(BTCActionParallel);

    public override object[]? GetRuntimeData(BTWorkingData wData) => CopyOfRecord<BTCActionParallel>(wData);

    public BTActionParallel SetEvaluationRelationship(ECHILDREN_RELATIONSHIP v)
    {
        _evaluationRelationship = v;
        return this;
    }

    public BTActionParallel SetRunningStatusRelationship(ECHILDREN_RELATIONSHIP v)
    {
        _runningStatusRelationship = v;
        return this;
    }

    protected override bool OnEvaluate(BTWorkingData wData)
    {
        Record(wData).evaluationStatus.Init(false);
        var anyCanRun = false;
        for (var i = 0; i < GetChildCount(); i++)
        {
            var canRun = Child(i).Evaluate(wData);
            if (!canRun && _evaluationRelationship == ECHILDREN_RELATIONSHIP.AND)
                return false;
            Record(wData).evaluationStatus[i] = canRun;
            anyCanRun |= canRun;
        }
        return anyCanRun;
    }

    protected override int OnUpdate(BTWorkingData wData)
    {
        bool anyFinished = false,
            anyExecuting = false;
        for (var i = 0; i < GetChildCount(); i++)
        {
            if (!Record(wData).evaluationStatus[i])
                continue;
            if (RunChild(i, wData))
                anyFinished = true;
            else
                anyExecuting = true;
        }
        if (_runningStatusRelationship == ECHILDREN_RELATIONSHIP.OR ? !anyFinished : anyExecuting)
            return BTRunningStatus.EXECUTING;
        Record(wData).StatusRunning.Init(BTRunningStatus.EXECUTING);
        return BTRunningStatus.FINISHED;
    }

    protected override void OnTransition(BTWorkingData wData)
    {
        for (var i = 0; i < GetChildCount(); i++)
            TransitionChild(i, wData);
        Record(wData).StatusRunning.Init(BTRunningStatus.EXECUTING);
    }

    /// <summary>Updates a child unless its stored status is finished, and returns whether it has finished.</summary>
    private bool RunChild(int index, BTWorkingData wData)
    {
        if (BTRunningStatus.IsFinished(Record(wData).StatusRunning[index]))
            return true;
        var status = Child(index).Update(wData);
        Record(wData).StatusRunning[index] = (byte)status;
        return BTRunningStatus.IsFinished(status);
    }

    private ref BTCActionParallel Record(BTWorkingData wData) => ref wData.Record<BTCActionParallel>(_uniqueKey);
}
