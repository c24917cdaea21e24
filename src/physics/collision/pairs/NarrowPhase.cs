namespace Kelvane.Physics.Collision.Pairs;

/// <summary>The stage that keeps one pair for each broad-phase overlap and updates it every step.</summary>
/// <remarks>
/// With a looper, pairs are updated side by side, and what they ask of the solver is done afterwards in the order of
/// the overlaps. A pair whose collidables have deferred events, or that has an entry that is not a collidable, such as
/// a detector volume, is made and updated on the calling thread at its turn in that order. The bits are those of a
/// single thread.
/// </remarks>
public class NarrowPhase : MultithreadedProcessingStage
{
    // Only ever looked up: its order depends on identity hashes.
    private readonly Dictionary<BroadPhaseOverlap, NarrowPhasePair> overlapMapping = [];
    private readonly RawList<NarrowPhasePair> narrowPhasePairs = new();
    private readonly ConcurrentDeque<NarrowPhasePair> newNarrowPhasePairs = new();
    private readonly RawList<BroadPhaseEntry> handedOver = new();
    private readonly Action<int> updateBroadPhaseOverlap;
    private NarrowPhasePair?[] foundPairs = [];
    private Turn[] turns = [];
    private readonly RawList<int> newOverlaps = new();
    private bool[] stale = [];
    private readonly Action<int> updateNewPair;
    private readonly Action<int> findStalePair;
    private bool queueingSolverChanges;

    public NarrowPhase(TimeStepSettings timeStepSettings)
        : this(timeStepSettings, new()) { }

    /// <summary>Unlike the other stages, this allows multithreading from the start, for a looper set later.</summary>
    public NarrowPhase(TimeStepSettings timeStepSettings, RawList<BroadPhaseOverlap> overlaps)
    {
        TimeStepSettings = timeStepSettings;
        BroadPhaseOverlaps = overlaps;
        updateBroadPhaseOverlap = UpdateOnWorker;
        updateNewPair = UpdateNewPair;
        findStalePair = FindStalePair;
        Enabled = true;
        AllowMultithreading = true;
    }

    public NarrowPhase(
        TimeStepSettings timeStepSettings,
        RawList<BroadPhaseOverlap> overlaps,
        IParallelLooper? parallelLooper
    )
        : this(timeStepSettings, overlaps) => UseLooper(parallelLooper);

    /// <summary>Raised when a pair joins the list, after its first update.</summary>
    public event Action<NarrowPhasePair>? CreatingPair;

    /// <summary>Raised before a pair is cleaned up.</summary>
    public event Action<NarrowPhasePair>? RemovingPair;

    public RawList<BroadPhaseOverlap> BroadPhaseOverlaps { get; set; }

    public ReadOnlyList<NarrowPhasePair> Pairs => new(narrowPhasePairs);

    public TimeStepSettings TimeStepSettings { get; set; }

    /// <summary>Receives the contact constraints. Without one, contacts are only reported.</summary>
    public Solver? Solver { get; set; }

    /// <summary>The live pair of two entries in either order, or null.</summary>
    public NarrowPhasePair? GetPair(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        overlapMapping.GetValueOrDefault(new(entryA, entryB, CollisionRule.Defer));

    public void NotifyUpdateableAdded(SolverUpdateable addedItem) => Solver?.Add(addedItem);

    public void NotifyUpdateableRemoved(SolverUpdateable removedItem) => removedItem.Solver?.Remove(removedItem);

    /// <summary>
    /// Adds or removes a pair's constraint now, or, while pairs are updated on workers, at the pair's turn, or while
    /// an updateable runs beside others, at its turn.
    /// </summary>
    internal void ChangeSolver(NarrowPhasePair pair, SolverUpdateableChange change)
    {
        if (SolverChangeLog.Collecting is { } log)
            log.Add(this, change);
        else if (queueingSolverChanges)
            pair.QueueSolverChange(this, change);
        else
            ChangeSolver(change);
    }

    internal void ChangeSolver(SolverUpdateableChange change)
    {
        if (change.ShouldAdd)
            NotifyUpdateableAdded(change.Item);
        else
            NotifyUpdateableRemoved(change.Item);
    }

    /// <summary>
    /// Notes that an entity has joined the space. If its collidable last served another entity, the next update first
    /// ends the pairs it still has, whose constraints and detector entries belong to that other one.
    /// </summary>
    internal void OnEntityAdded(Entity entity)
    {
        var collidable = entity.CollisionInformation;
        if (collidable.lastAddedEntity != null && collidable.lastAddedEntity != entity)
            handedOver.Add(collidable);
        collidable.lastAddedEntity = entity;
    }

    protected override void UpdateSingleThreaded()
    {
        RemoveHandedOverPairs();

        // All are looked up first, so that each pair can be fetched while those before it are updated.
        if (foundPairs.Length < BroadPhaseOverlaps.Count)
            foundPairs = new NarrowPhasePair?[BroadPhaseOverlaps.Capacity];
        var pairs = foundPairs.AsSpan(0, BroadPhaseOverlaps.Count);
        for (int i = 0; i < pairs.Length; i++)
            pairs[i] = FindPair(i);
        for (int i = 0; i < pairs.Length; i++)
        {
            if (i + 2 < pairs.Length)
                Prefetch(BroadPhaseOverlaps.Elements[i + 2], pairs[i + 2]);
            UpdateOverlap(BroadPhaseOverlaps.Elements[i], pairs[i]);
        }
        RemoveStalePairs();
        AddNewPairs();
    }

    protected override void UpdateMultithreaded()
    {
        RemoveHandedOverPairs();
        var count = BroadPhaseOverlaps.Count;
        if (foundPairs.Length < count)
            foundPairs = new NarrowPhasePair?[BroadPhaseOverlaps.Capacity];
        if (turns.Length < count)
            turns = new Turn[BroadPhaseOverlaps.Capacity];
        queueingSolverChanges = true;
        try
        {
            ParallelLooper!.ForLoop(0, count, updateBroadPhaseOverlap);
            if (MakeMissingPairs() > 0)
                ParallelLooper.ForLoop(0, newOverlaps.Count, updateNewPair);
        }
        finally
        {
            queueingSolverChanges = false;
        }
        TakeTurns(count);
        RemoveStalePairsSideBySide();
        AddNewPairs();
    }

    /// <summary>Looks up the pair of an overlap, and updates it at once if it exists and may be updated here.</summary>
    private void UpdateOnWorker(int index)
    {
        var overlap = BroadPhaseOverlaps.Elements[index];
        var pair = foundPairs[index] = FindPair(index);
        if (overlap.collisionRule > CollisionRule.NoNarrowPhaseUpdate)
            turns[index] = Turn.None;
        else if (MustRunOnCaller(overlap.entryA) || MustRunOnCaller(overlap.entryB))
            turns[index] = Turn.OnCaller;
        else if (pair == null)
            turns[index] = Turn.Missing;
        else
        {
            UpdatePair(overlap, pair);
            turns[index] = pair.HasQueuedSolverChanges ? Turn.Changed : Turn.None;
        }
    }

    /// <summary>Makes the pairs that workers found missing, in the order of the overlaps. Returns how many.</summary>
    private int MakeMissingPairs()
    {
        newOverlaps.Clear();
        for (int i = 0; i < BroadPhaseOverlaps.Count; i++)
        {
            if (turns[i] != Turn.Missing)
                continue;
            var overlap = BroadPhaseOverlaps.Elements[i];
            foundPairs[i] = CreatePair(ref overlap);
            turns[i] = foundPairs[i] == null ? Turn.None : Turn.New;
            if (foundPairs[i] != null)
                newOverlaps.Add(i);
        }
        return newOverlaps.Count;
    }

    private void UpdateNewPair(int i)
    {
        var index = newOverlaps.Elements[i];
        UpdatePair(BroadPhaseOverlaps.Elements[index], foundPairs[index]!);
    }

    /// <summary>Does, in the order of the overlaps, what had to wait for this thread.</summary>
    private void TakeTurns(int count)
    {
        for (int i = 0; i < count; i++)
        {
            switch (turns[i])
            {
                case Turn.OnCaller:
                    UpdateOverlap(BroadPhaseOverlaps.Elements[i], foundPairs[i]);
                    break;
                case Turn.New:
                    newNarrowPhasePairs.Enqueue(foundPairs[i]!);
                    foundPairs[i]!.ApplySolverChanges();
                    break;
                case Turn.Changed:
                    foundPairs[i]!.ApplySolverChanges();
                    break;
            }
        }
    }

    // Deferred events must be queued in the order of one thread, and other kinds of entry may share state.
    internal static bool MustRunOnCaller(BroadPhaseEntry entry) =>
        entry is not Collidable { EventTriggerer: not IDeferredEventCreator { IsActive: true } };

    // The broad phase does not report two sleeping entries, but their contacts must be there when they wake.
    // That includes a body which a new contact woke after the broad phase had run: without its old contacts it would be
    // driven into whatever it rests on. Its pairs are those that the broad phase would report if it ran again.
    private bool WasSkippedAsleep(BroadPhaseEntry a, BroadPhaseEntry b)
    {
        // An entry that has left may by now be in another space's broad phase.
        if (
            a.BroadPhase is not { } broadPhase
            || b.BroadPhase != broadPhase
            || broadPhase.Overlaps != BroadPhaseOverlaps
        )
            return false;
        if (!a.IsActive && !b.IsActive)
            return true;
        return a.BoundingBox.Intersects(b.BoundingBox)
            && broadPhase.GetCollisionRule(a, b) <= CollisionRule.NoNarrowPhaseUpdate;
    }

    private static void Prefetch(in BroadPhaseOverlap overlap, NarrowPhasePair? pair)
    {
        CacheHint.Prefetch(overlap.entryA, lines: 7);
        CacheHint.Prefetch(overlap.entryB, lines: 7);
        CacheHint.Prefetch(pair, lines: 20);
    }

    private NarrowPhasePair? FindPair(int index) =>
        overlapMapping.TryGetValue(BroadPhaseOverlaps.Elements[index], out var pair) ? pair : null;

    private void UpdateOverlap(BroadPhaseOverlap overlap, NarrowPhasePair? pair)
    {
        if (overlap.collisionRule > CollisionRule.NoNarrowPhaseUpdate)
            return;
        if (pair == null)
        {
            pair = CreatePair(ref overlap);
            if (pair == null)
                return;
            newNarrowPhasePairs.Enqueue(pair);
        }
        UpdatePair(overlap, pair);
    }

    private NarrowPhasePair? CreatePair(ref BroadPhaseOverlap overlap)
    {
        var pair = NarrowPhaseHelper.GetPairHandler(ref overlap);
        if (pair != null)
            pair.NarrowPhase = this;
        return pair;
    }

    private void UpdatePair(BroadPhaseOverlap overlap, NarrowPhasePair pair)
    {
        pair.CollisionRule = overlap.collisionRule;
        if (overlap.collisionRule <= CollisionRule.NoSolver)
            pair.UpdateCollision(TimeStepSettings.TimeStepDuration);
        pair.NeedsUpdate = false;
    }

    private void RemoveStalePairs()
    {
        for (int i = narrowPhasePairs.Count - 1; i >= 0; i--)
        {
            var pair = narrowPhasePairs.Elements[i];
            if (!pair.NeedsUpdate)
            {
                pair.NeedsUpdate = true;
            }
            else if (!WasSkippedAsleep(pair.broadPhaseOverlap.entryA, pair.broadPhaseOverlap.entryB))
            {
                RemovePair(i);
            }
        }
    }

    /// <summary>Finds the stale pairs side by side, and removes them as <see cref="RemoveStalePairs"/> does.</summary>
    private void RemoveStalePairsSideBySide()
    {
        if (stale.Length < narrowPhasePairs.Count)
            stale = new bool[narrowPhasePairs.Capacity];
        ParallelLooper!.ForLoop(0, narrowPhasePairs.Count, findStalePair);
        for (int i = narrowPhasePairs.Count - 1; i >= 0; i--)
        {
            var pair = narrowPhasePairs.Elements[i];
            if (stale[i] && !WasSkippedAsleep(pair.broadPhaseOverlap.entryA, pair.broadPhaseOverlap.entryB))
                RemovePair(i);
        }
    }

    private void FindStalePair(int i)
    {
        var pair = narrowPhasePairs.Elements[i];
        stale[i] = pair.NeedsUpdate;
        pair.NeedsUpdate = true;
    }

    private void RemoveHandedOverPairs()
    {
        if (handedOver.Count == 0)
            return;
        for (int i = narrowPhasePairs.Count - 1; i >= 0; i--)
        {
            var overlap = narrowPhasePairs.Elements[i].broadPhaseOverlap;
            if (handedOver.Contains(overlap.entryA) || handedOver.Contains(overlap.entryB))
                RemovePair(i);
        }
        handedOver.Clear();
    }

    private void RemovePair(int index)
    {
        var pair = narrowPhasePairs.Elements[index];
        RemovingPair?.Invoke(pair);
        narrowPhasePairs.FastRemoveAt(index);
        overlapMapping.Remove(pair.broadPhaseOverlap);
        pair.Retire();
    }

    private void AddNewPairs()
    {
        while (newNarrowPhasePairs.TryUnsafeDequeueFirst(out var pair))
        {
            narrowPhasePairs.Add(pair);
            pair.NeedsUpdate = true;
            overlapMapping.Add(pair.broadPhaseOverlap, pair);
            pair.OnAddedToNarrowPhase();
            CreatingPair?.Invoke(pair);
        }
    }

    /// <summary>What is left to do for an overlap once the workers are done.</summary>
    private enum Turn : byte
    {
        None,
        Changed,
        Missing,
        New,
        OnCaller,
    }
}
