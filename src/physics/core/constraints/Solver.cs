namespace Kelvane.Physics.Core.Constraints;

/// <summary>The stage that turns constraints into velocity changes by sequential impulses.</summary>
/// <remarks>
/// A step presteps every constraint, warm-starts every constraint, and then makes passes over them in an order
/// that is permuted anew each step. Contacts that cannot affect the rest go through all this on their own, in
/// <see cref="SolverBatches"/>. With a looper the batches are solved side by side, each one exactly as one thread
/// solves it, so the bits are those of a single thread.
/// </remarks>
public class Solver : MultithreadedProcessingStage
{
    // A batch up to this size stays in the cache from its prestep on.
    private const int CachedBatchSize = 128;

    internal readonly RawList<SolverUpdateable> solverUpdateables = new();
    internal int iterationLimit = 10;

    // Add and Remove stay safe against each other on any thread. The step itself makes them on one thread: the narrow
    // phase queues what its workers ask for and applies it in order.
    private readonly SpinLock addRemoveLocker = new();
    private readonly SolverBatches batches = new();
    private readonly SharedBatches shared;
    private readonly Action<int> solveBatch;
    private readonly Action<int> solveTogether;

    public Solver(TimeStepSettings timeStepSettings, DeactivationManager deactivationManager)
    {
        TimeStepSettings = timeStepSettings;
        DeactivationManager = deactivationManager;
        shared = new(this);
        solveBatch = batch => Solve(batch, permuteAfterWarmStart: false);
        solveTogether = _ => SolveTogether();
        Enabled = true;
    }

    public Solver(
        TimeStepSettings timeStepSettings,
        DeactivationManager deactivationManager,
        IParallelLooper? parallelLooper
    )
        : this(timeStepSettings, deactivationManager) => UseLooper(parallelLooper);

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
        batches.Sort(solverUpdateables, forWorkers: false);
        for (int batch = 0; batch < batches.Count; batch++)
            Solve(batch, permuteAfterWarmStart: batch == 0);
    }

    // Batches share no dynamic entity, so the order in which they are solved cannot matter.
    protected override void UpdateMultithreaded()
    {
        batches.Sort(solverUpdateables, forWorkers: true, ParallelLooper);
        Permute();
        var looper = ParallelLooper!;
        if (shared.Plan(batches, looper.ThreadCount))
            looper.ForLoop(0, looper.ThreadCount, solveTogether);
        else
            looper.ForLoop(0, batches.Count, solveBatch);
    }

    internal static void WarmStart(SolverUpdateable updateable)
    {
        if (updateable.isActiveInSolver)
            updateable.ExclusiveUpdate();
    }

    internal void Prestep(SolverUpdateable updateable)
    {
        updateable.UpdateSolverActivity();
        if (!updateable.isActiveInSolver)
            return;
        updateable.ResetIterationCounts();
        updateable.Update(TimeStepSettings.TimeStepDuration);
    }

    internal void Iterate(SolverUpdateable updateable)
    {
        if (updateable.BeginIteration(iterationLimit))
            updateable.EndIteration(updateable.SolveIteration());
    }

    /// <summary>Each thread first solves batches alone while any are left, then helps with those shared.</summary>
    private void SolveTogether()
    {
        for (int batch; (batch = shared.TakeUnshared()) >= 0; )
            Solve(batch, permuteAfterWarmStart: false);
        shared.Help();
    }

    /// <summary>Takes one batch through all of a step. The visiting order is made once, for all batches.</summary>
    private void Solve(int batch, bool permuteAfterWarmStart)
    {
        var range = batches[batch];
        Prestep(batches.ListOrder, range);
        WarmStart(batches.ListOrder[range]);
        if (permuteAfterWarmStart)
            Permute();
        var unsettled = batches.VisitingOrder[range];
        for (int pass = 0; pass < iterationLimit && !unsettled.IsEmpty; pass++)
            unsettled = Iterate(unsettled);
    }

    private void Permute()
    {
        PermutationMapper.PermutationIndex++;
        batches.Permute(PermutationMapper);
    }

    // Looks past the end of the batch, which may be very short.
    private void Prestep(ReadOnlySpan<int> order, Range batch)
    {
        for (int i = batch.Start.Value; i < batch.End.Value; i++)
        {
            Upcoming(order, i)?.PrefetchForPrestep();
            Prestep(solverUpdateables.Elements[order[i]]);
        }
    }

    private void WarmStart(ReadOnlySpan<int> order)
    {
        for (int i = 0; i < order.Length; i++)
        {
            if (order.Length > CachedBatchSize)
                Upcoming(order, i)?.PrefetchForIteration();
            WarmStart(solverUpdateables.Elements[order[i]]);
        }
    }

    /// <summary>Makes one pass and returns those still active. A stopped one never resumes in the step.</summary>
    private Span<int> Iterate(Span<int> order)
    {
        int kept = 0;
        for (int i = 0; i < order.Length; i++)
        {
            if (order.Length > CachedBatchSize)
                Upcoming(order, i)?.PrefetchForIteration();
            int index = order[i];
            var updateable = solverUpdateables.Elements[index];
            Iterate(updateable);
            order[kept] = index;
            kept += updateable.isActiveInSolver ? 1 : 0;
        }
        return order[..kept];
    }

    /// <summary>The constraint whose parts should be fetched now. It was itself fetched two calls ago.</summary>
    private SolverUpdateable? Upcoming(ReadOnlySpan<int> order, int position)
    {
        if (position + 4 >= order.Length)
            return null;
        CacheHint.Prefetch(solverUpdateables.Elements[order[position + 4]], lines: 6);
        return solverUpdateables.Elements[order[position + 2]];
    }
}
