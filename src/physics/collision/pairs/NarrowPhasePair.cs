namespace Kelvane.Physics.Collision.Pairs;

/// <summary>
/// The narrow phase's state for one broad-phase overlap. Pairs are pooled; do not keep one past its removal.
/// </summary>
public abstract class NarrowPhasePair
{
    internal BroadPhaseOverlap broadPhaseOverlap;

    // What an update on a worker asked of the solver, in the order asked. Made once, with the first such update.
    private SolverChangeLog? solverChanges;

    /// <summary>True until the broad phase has reported the overlap in the current step.</summary>
    public bool NeedsUpdate { get; set; }

    /// <summary>Setting it initialises the pair with the overlap's entries.</summary>
    public BroadPhaseOverlap BroadPhaseOverlap
    {
        get => broadPhaseOverlap;
        set
        {
            broadPhaseOverlap = value;
            Initialize(value.entryA, value.entryB);
        }
    }

    public CollisionRule CollisionRule
    {
        get => broadPhaseOverlap.collisionRule;
        set => broadPhaseOverlap.collisionRule = value;
    }

    /// <summary>Where the pair goes back to after <see cref="CleanUp"/>.</summary>
    public NarrowPhasePairFactory Factory { get; internal set; } = null!;

    /// <summary>Null for a pooled pair, a sub-pair or a query.</summary>
    public NarrowPhase? NarrowPhase { get; internal set; }

    public abstract void Initialize(BroadPhaseEntry entryA, BroadPhaseEntry entryB);

    public abstract void UpdateCollision(Fix64 dt);

    /// <summary>Ends the pair and forgets it, so that nothing of it can reach the next one.</summary>
    public abstract void CleanUp();

    /// <summary>Called once the pair is listed, which is after its first update.</summary>
    protected internal abstract void OnAddedToNarrowPhase();

    internal bool HasQueuedSolverChanges => solverChanges is { IsEmpty: false };

    internal void QueueSolverChange(NarrowPhase narrowPhase, SolverUpdateableChange change) =>
        (solverChanges ??= new()).Add(narrowPhase, change);

    /// <summary>Carries out the queued changes, as the update would have done at once on one thread.</summary>
    internal void ApplySolverChanges() => solverChanges?.Apply();

    /// <summary>Cleans up and returns to the factory.</summary>
    internal void Retire()
    {
        CleanUp();
        Factory.GiveBack(this);
    }
}
