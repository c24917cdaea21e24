namespace Kelvane.Physics.Core.Constraints;

/// <summary>The stage that turns constraints into velocity changes by sequential impulses.</summary>
/// <remarks>
/// A step presteps every constraint, warm-starts every constraint, and then makes passes over them in an order
/// that is permuted anew each step. With a looper that order depends on timing, so it is not for lockstep.
/// </remarks>
public class Solver : MultithreadedProcessingStage
{
    internal readonly RawList<SolverUpdateable> solverUpdateables = new();
    internal int iterationLimit = 10;
    private readonly SpinLock addRemoveLocker = new();
    private readonly RawList<int> unsettled = new();
    private readonly Action<int> prestep;
    private readonly Action<int> warmStartLocked;
    private readonly Action<int> iterateLocked;

    public Solver(TimeStepSettings timeStepSettings, DeactivationManager deactivationManager)
    {
        TimeStepSettings = timeStepSettings;
        DeactivationManager = deactivationManager;
        prestep = Prestep;
        warmStartLocked = WarmStartLocked;
        iterateLocked = IterateLocked;
        Enabled = true;
    }

    public Solver(
        TimeStepSettings timeStepSettings,
        DeactivationManager deactivationManager,
        IParallelLooper? parallelLooper
    )
        : this(timeStepSettings, deactivationManager)
    {
        ParallelLooper = parallelLooper;
        AllowMultithreading = true;
    }

    /// <summary>The number of passes in a step.</summary>
    public int IterationLimit
    {
        get => iterationLimit;
        set => iterationLimit = Math.Max(value, 0);
    }

    public ReadOnlyList<SolverUpdateable> SolverUpdateables => new(solverUpdateables);

    public TimeStepSettings TimeStepSettings { get; set; }

    public DeactivationManager DeactivationManager { get; set; }

    /// <summary>
    /// Gives the visiting order. Its index rises by one each step and is part of the simulation state.
    /// </summary>
    public PermutationMapper PermutationMapper { get; } = new();

    public void Add(SolverUpdateable item)
    {
        if (item.Solver != null)
            throw new ArgumentException(
                "Solver updateable already belongs to something; it can't be added.",
                nameof(item)
            );
        item.Solver = this;
        addRemoveLocker.Enter();
        item.solverIndex = solverUpdateables.Count;
        solverUpdateables.Add(item);
        addRemoveLocker.Exit();
        DeactivationManager.Add(item.SimulationIslandConnection);
        item.OnAdditionToSolver(this);
    }

    /// <summary>Removes an updateable; the last one takes its place.</summary>
    public void Remove(SolverUpdateable item)
    {
        // A group's member shares the solver but is not in its list, so its index would name another constraint.
        if (item.Solver != this || item.SolverGroup != null)
            throw new ArgumentException(
                "Solver updateable doesn't belong to this solver; it can't be removed.",
                nameof(item)
            );
        item.Solver = null;
        addRemoveLocker.Enter();
        solverUpdateables.FastRemoveAt(item.solverIndex);
        if (item.solverIndex < solverUpdateables.Count)
            solverUpdateables.Elements[item.solverIndex].solverIndex = item.solverIndex;
        addRemoveLocker.Exit();
        DeactivationManager.Remove(item.simulationIslandConnection);
        item.OnRemovalFromSolver(this);
    }

    protected override void UpdateSingleThreaded()
    {
        int count = solverUpdateables.Count;
        for (int i = 0; i < count; i++)
            Prestep(i);
        for (int i = 0; i < count; i++)
        {
            var updateable = solverUpdateables.Elements[i];
            if (updateable.isActiveInSolver)
                updateable.ExclusiveUpdate();
        }

        PermutationMapper.PermutationIndex++;
        ListInVisitingOrder(count);
        for (int pass = 0; pass < iterationLimit && unsettled.Count > 0; pass++)
            IterateUnsettled();
    }

    protected override void UpdateMultithreaded()
    {
        var looper = ParallelLooper!;
        int count = solverUpdateables.Count;
        looper.ForLoop(0, count, prestep);
        looper.ForLoop(0, count, warmStartLocked);
        PermutationMapper.PermutationIndex++;
        looper.ForLoop(0, (int)Math.Min((long)iterationLimit * count, int.MaxValue), iterateLocked);
    }

    private void Prestep(int index)
    {
        var updateable = solverUpdateables.Elements[index];
        updateable.UpdateSolverActivity();
        if (!updateable.isActiveInSolver)
            return;
        updateable.ResetIterationCounts();
        updateable.Update(TimeStepSettings.TimeStepDuration);
    }

    // The mapping is (offset + prime·i) mod count: a fixed stride, and the same order in every pass.
    private void ListInVisitingOrder(int count)
    {
        unsettled.Count = 0;
        if (count == 0)
            return;
        int index = PermutationMapper.GetMappedIndex(0, count);
        int stride = (PermutationMapper.GetMappedIndex(1, count) - index + count) % count;
        for (int i = 0; i < count; i++)
        {
            unsettled.Add(index);
            index += stride;
            if (index >= count)
                index -= count;
        }
    }

    // A stopped constraint never resumes within the step, so it leaves the list.
    private void IterateUnsettled()
    {
        int[] order = unsettled.Elements;
        int kept = 0;
        for (int i = 0; i < unsettled.Count; i++)
        {
            var updateable = solverUpdateables.Elements[order[i]];
            if (updateable.BeginIteration(iterationLimit))
                updateable.EndIteration(updateable.SolveIteration());
            if (updateable.isActiveInSolver)
                order[kept++] = order[i];
        }
        unsettled.Count = kept;
    }

    private void WarmStartLocked(int index)
    {
        var updateable = solverUpdateables.Elements[index];
        if (!updateable.isActiveInSolver)
            return;
        updateable.EnterLock();
        try
        {
            updateable.ExclusiveUpdate();
        }
        finally
        {
            updateable.ExitLock();
        }
    }

    private void IterateLocked(int visit)
    {
        var updateable = solverUpdateables.Elements[PermutationMapper.GetMappedIndex(visit, solverUpdateables.Count)];
        if (!updateable.isActiveInSolver)
            return;
        var settings = updateable.solverSettings;
        int earlierIterations = -1;
        updateable.EnterLock();
        try
        {
            if (updateable.isActiveInSolver)
            {
                updateable.EndIteration(updateable.SolveIteration());
                earlierIterations = settings.currentIterations++;
            }
        }
        finally
        {
            updateable.ExitLock();
        }
        if (earlierIterations > iterationLimit || earlierIterations > settings.maximumIterationCount)
            updateable.isActiveInSolver = false;
    }
}
