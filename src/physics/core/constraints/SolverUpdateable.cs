using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.Constraints;

/// <summary>Anything the solver iterates. It links its entities so that they sleep and wake together.</summary>
public abstract class SolverUpdateable : ISpaceObject, ISimulationIslandConnectionOwner
{
    private static readonly EntityComparer comparer = new();

    // Initialised first, so that it lies next to its owner in memory: every iteration reads both.
    protected internal readonly SolverSettings solverSettings = new();

    /// <summary>Sorted by <see cref="Entity.InstanceId"/>. An entity may be listed twice.</summary>
    protected internal readonly RawList<Entity> involvedEntities;
    protected internal int numberOfInvolvedEntities;
    protected internal SimulationIslandConnection simulationIslandConnection = null!;
    protected internal Solver? solver;
    protected internal Space? space;
    protected internal bool isActive = true;
    protected internal bool isActiveInSolver = true;
    internal int solverIndex;

    /// <summary>Whether the class is a game's own, so that nothing is known of what its calls touch.</summary>
    internal readonly bool isCustom;

    protected SolverUpdateable()
    {
        isCustom = GetType().Assembly != typeof(SolverUpdateable).Assembly;
        involvedEntities = new(2);
        _ = SimulationIslandConnection;
    }

    /// <summary>For a member that never lists its entities. It takes a connection only if one is asked for.</summary>
    private protected SolverUpdateable(RawList<Entity> sharedEmptyList) => involvedEntities = sharedEmptyList;

    public virtual Solver? Solver
    {
        get => solver;
        protected internal set => solver = value;
    }

    public SimulationIslandConnection SimulationIslandConnection
    {
        get
        {
            if (simulationIslandConnection == null)
            {
                simulationIslandConnection = PhysicsResources.GetSimulationIslandConnection();
                simulationIslandConnection.Owner = this;
            }
            return simulationIslandConnection;
        }
    }

    public ReadOnlyList<Entity> InvolvedEntities => new(involvedEntities);

    public SolverSettings SolverSettings => solverSettings;

    /// <summary>Whether the constraint is solved at all. A change wakes its entities.</summary>
    public bool IsActive
    {
        get => isActive;
        set
        {
            if (value == isActive)
                return;
            ActivateInvolvedEntities();
            isActive = value;
        }
    }

    /// <summary>Whether the constraint still takes part in the current step.</summary>
    public bool IsActiveInSolver => isActiveInSolver;

    public SolverGroup? SolverGroup { get; protected internal set; }

    public object? Tag { get; set; }

    Space? ISpaceObject.Space
    {
        get => space;
        set => space = value;
    }

    /// <summary>The prestep: computes Jacobians, effective masses and biases from the current state.</summary>
    public abstract void Update(Fix64 dt);

    /// <summary>
    /// The warm start: applies what the constraint carries of the impulse with which it ended the last step. A joint,
    /// a joint's limit or a motor carries four fifths of it, a speed limit none, and a contact, a character or a
    /// vehicle all of it. The involved entities may be changed.
    /// </summary>
    public abstract void ExclusiveUpdate();

    /// <summary>Applies one corrective impulse and returns a non-negative measure of it.</summary>
    public abstract Fix64 SolveIteration();

    /// <summary>Decides at the start of a step whether the constraint takes part in it.</summary>
    public virtual void UpdateSolverActivity()
    {
        isActiveInSolver = false;
        if (!isActive)
            return;
        var entries = SimulationIslandConnection.entries;
        for (int i = 0; i < entries.Count && !isActiveInSolver; i++)
            isActiveInSolver = entries.Elements[i].Member.SimulationIsland is { IsActive: true };
    }

    public virtual void OnAdditionToSpace(Space newSpace) { }

    public virtual void OnRemovalFromSpace(Space oldSpace) { }

    public virtual void OnAdditionToSolver(Solver newSolver) { }

    public virtual void OnRemovalFromSolver(Solver oldSolver) { }

    /// <summary>Wakes the first dynamic entity, and with it the island that they all share.</summary>
    public void ActivateInvolvedEntities()
    {
        for (int i = 0; i < involvedEntities.Count; i++)
        {
            var entity = involvedEntities.Elements[i];
            if (entity.IsDynamic)
            {
                entity.ActivityInformation.Activate();
                return;
            }
        }
    }

    /// <summary>Locks the dynamic entities in ascending id order, which rules out deadlock.</summary>
    public void EnterLock()
    {
        for (int i = 0; i < numberOfInvolvedEntities; i++)
        {
            if (NeedsLock(i))
                involvedEntities.Elements[i].Locker.Enter();
        }
    }

    public void ExitLock() => ExitLocksBelow(numberOfInvolvedEntities);

    /// <summary>Takes all the locks or none.</summary>
    public bool TryEnterLock()
    {
        for (int i = 0; i < numberOfInvolvedEntities; i++)
        {
            if (NeedsLock(i) && !involvedEntities.Elements[i].Locker.TryEnter())
            {
                ExitLocksBelow(i);
                return false;
            }
        }
        return true;
    }

    /// <summary>Appends the entities that the constraint acts on.</summary>
    protected internal abstract void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities);

    /// <summary>To be called whenever the entities may have changed. Wakes the old and the new island.</summary>
    protected internal virtual void OnInvolvedEntitiesChanged()
    {
        if (InvolvedEntitiesAreCurrent())
            return;
        ActivateInvolvedEntities();
        CollectInvolvedEntities();
        SolverGroup?.OnInvolvedEntitiesChanged();
        ActivateInvolvedEntities();
    }

    /// <summary>Refills the entity list and rebuilds the island connection, waking nothing.</summary>
    protected internal void CollectInvolvedEntities()
    {
        involvedEntities.Clear();
        CollectInvolvedEntities(involvedEntities);
        SortInvolvedEntities();
        UpdateConnectedMembers();
    }

    protected internal void SortInvolvedEntities()
    {
        numberOfInvolvedEntities = involvedEntities.Count;
        SortById(involvedEntities);
    }

    protected internal void UpdateConnectedMembers()
    {
        // A connection that waits for a split attempt goes back to the pool after it, having lost its owner.
        var old = simulationIslandConnection;
        var manager = old.DeactivationManager;
        old.Owner = null;
        if (manager != null)
            manager.Remove(old);
        else if (!old.SlatedForRemoval)
            PhysicsResources.GiveBack(old);

        simulationIslandConnection = PhysicsResources.GetSimulationIslandConnection();
        for (int i = 0; i < involvedEntities.Count; i++)
        {
            if (!IsRepeat(i))
                simulationIslandConnection.Add(involvedEntities.Elements[i].ActivityInformation);
        }
        simulationIslandConnection.Owner = this;
        manager?.Add(simulationIslandConnection);
    }

    /// <summary>Appends whichever of two entities exist.</summary>
    private protected static void CollectPresent(Entity? a, Entity? b, RawList<Entity> output)
    {
        if (a != null)
            output.Add(a);
        if (b != null)
            output.Add(b);
    }

    /// <summary>Gives a <see cref="CacheHint"/> for the other objects that an iteration reads.</summary>
    internal virtual void PrefetchForIteration() { }

    /// <summary>The same for the prestep.</summary>
    internal virtual void PrefetchForPrestep() { }

    /// <summary>Names the entities that the constraint acts on, through which it shares a batch with others.</summary>
    internal virtual void JoinBatch(BatchEntities batch)
    {
        for (int i = 0; i < involvedEntities.Count; i++)
            batch.Share(involvedEntities.Elements[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ResetIterationCounts()
    {
        solverSettings.currentIterations = 0;
        solverSettings.iterationsAtZeroImpulse = 0;
    }

    /// <summary>Spends one iteration of the budget. False if the constraint has stopped, now or earlier.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool BeginIteration(int iterationLimit)
    {
        if (!isActiveInSolver)
            return false;
        int iterations = ++solverSettings.currentIterations;
        if (iterations <= iterationLimit && iterations <= solverSettings.maximumIterationCount)
            return true;
        isActiveInSolver = false;
        return false;
    }

    /// <summary>Applies the low-impulse rule to an iteration's result. False if that stops the constraint.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool EndIteration(Fix64 impulse)
    {
        // Without branches, so that the next constraint can start before the impulse is known.
        var settings = solverSettings;
        bool isLow = impulse < settings.minimumImpulse;
        settings.iterationsAtZeroImpulse = (settings.iterationsAtZeroImpulse + 1) * (isLow ? 1 : 0);
        bool goesOn = !isLow | settings.iterationsAtZeroImpulse <= settings.minimumIterationCount;
        isActiveInSolver &= goesOn;
        return goesOn;
    }

    // By insertion: the lists hold a few entities, and the library's sort allocates for a comparer.
    private static void SortById(RawList<Entity> list)
    {
        var entities = list.Elements;
        for (int i = 1; i < list.Count; i++)
        {
            for (int j = i; j > 0 && comparer.Compare(entities[j - 1], entities[j]) > 0; j--)
                (entities[j - 1], entities[j]) = (entities[j], entities[j - 1]);
        }
    }

    private bool InvolvedEntitiesAreCurrent()
    {
        var fresh = PhysicsResources.GetEntityRawList();
        CollectInvolvedEntities(fresh);
        SortById(fresh);
        bool same = fresh.Count == involvedEntities.Count;
        for (int i = 0; same && i < fresh.Count; i++)
            same = ReferenceEquals(fresh.Elements[i], involvedEntities.Elements[i]);
        PhysicsResources.GiveBack(fresh);
        return same;
    }

    private bool IsRepeat(int index) =>
        index > 0 && ReferenceEquals(involvedEntities.Elements[index], involvedEntities.Elements[index - 1]);

    private bool NeedsLock(int index) => involvedEntities.Elements[index].IsDynamic && !IsRepeat(index);

    private void ExitLocksBelow(int end)
    {
        for (int i = end - 1; i >= 0; i--)
        {
            if (NeedsLock(i))
                involvedEntities.Elements[i].Locker.Exit();
        }
    }

    /// <summary>Orders entities by <see cref="Entity.InstanceId"/>.</summary>
    protected internal sealed class EntityComparer : IComparer<Entity>
    {
        public int Compare(Entity? x, Entity? y) => x!.InstanceId.CompareTo(y!.InstanceId);
    }
}

/// <summary>A request to add an updateable to a solver or to remove it.</summary>
public struct SolverUpdateableChange(bool shouldAdd, SolverUpdateable item)
{
    public bool ShouldAdd = shouldAdd;
    public SolverUpdateable Item = item;
}
