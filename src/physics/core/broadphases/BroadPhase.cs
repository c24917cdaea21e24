namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>The stage that lists the pairs of entries whose bounding boxes overlap.</summary>
public abstract class BroadPhase : MultithreadedProcessingStage
{
    // Only one thread ever takes this here: the tree, the sweep and the grid give each part of their search a list of
    // its own and join the lists in order, and brute force reports on one thread. It stays so that a broad phase of a
    // caller's own may report from workers.
    private readonly SpinLock overlapAddLock = new();

    protected BroadPhase()
    {
        Enabled = true;
    }

    protected BroadPhase(IParallelLooper? parallelLooper)
        : this() => UseLooper(parallelLooper);

    /// <summary>A monitor that the tree and the grid hold for the whole of their update.</summary>
    /// <remarks>Nothing else here takes it. It lets code on another thread keep the update out as it reads.</remarks>
    public object Locker { get; protected set; } = new();

    /// <summary>The overlaps of the last update, in the order in which the narrow phase will visit them.</summary>
    public RawList<BroadPhaseOverlap> Overlaps { get; } = new();

    /// <summary>Null when this kind of broad phase cannot answer queries.</summary>
    public IQueryAccelerator? QueryAccelerator { get; protected set; }

    public virtual void Add(BroadPhaseEntry entry)
    {
        if (entry.BroadPhase is not null)
            throw new ArgumentException("Cannot add entry; it already belongs to a broad phase.");
        entry.BroadPhase = this;
    }

    public virtual void Remove(BroadPhaseEntry entry)
    {
        if (entry.BroadPhase != this)
            throw new ArgumentException("Cannot remove entry; it does not belong to this broad phase.");
        entry.BroadPhase = null;
    }

    protected internal void AddOverlap(BroadPhaseOverlap overlap)
    {
        overlapAddLock.Enter();
        Overlaps.Add(overlap);
        overlapAddLock.Exit();
    }

    /// <summary>
    /// Reports two entries with overlapping boxes, unless their rule keeps them out of the broad phase.
    /// </summary>
    protected internal void TryToAddOverlap(BroadPhaseEntry entryA, BroadPhaseEntry entryB)
    {
        var rule = GetCollisionRule(entryA, entryB);
        if (rule <= CollisionRule.NoNarrowPhasePair)
            AddOverlap(new BroadPhaseOverlap(entryA, entryB, rule));
    }

    /// <summary>The same, into a list that one thread alone fills.</summary>
    internal void TryToAddOverlap(BroadPhaseEntry entryA, BroadPhaseEntry entryB, RawList<BroadPhaseOverlap> output)
    {
        var rule = GetCollisionRule(entryA, entryB);
        if (rule <= CollisionRule.NoNarrowPhasePair)
            output.Add(new BroadPhaseOverlap(entryA, entryB, rule));
    }

    protected internal CollisionRule GetCollisionRule(BroadPhaseEntry entryA, BroadPhaseEntry entryB) =>
        entryA.IsActive || entryB.IsActive
            ? CollisionRules.CollisionRuleCalculator(entryA, entryB)
            : CollisionRule.NoBroadPhase;
}
