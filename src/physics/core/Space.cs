namespace Kelvane.Physics.Core;

/// <summary>The physics world: it holds the objects and advances them by running its stages in a fixed order.</summary>
/// <remarks>
/// A space is driven from one thread. To add or remove something while a step runs, for example from an event
/// handler, go through <see cref="SpaceObjectBuffer"/>.
/// </remarks>
public partial class Space
{
    private TimeStepSettings timeStepSettings = new();
    private IParallelLooper? parallelLooper;
    private BroadPhase broadPhase;

    /// <summary>A single-threaded space, whose results are the same on every device.</summary>
    public Space()
        : this(null) { }

    /// <summary>A space whose step is spread over the looper's threads. It gives the bits of one thread.</summary>
    public Space(IParallelLooper? parallelLooper)
    {
        this.parallelLooper = parallelLooper;
        SpaceObjectBuffer = new SpaceObjectBuffer(this);
        EntityStateWriteBuffer = new EntityStateWriteBuffer();
        DeactivationManager = new DeactivationManager(timeStepSettings, parallelLooper);
        ForceUpdater = new ForceUpdater(timeStepSettings, parallelLooper);
        BoundingBoxUpdater = new BoundingBoxUpdater(timeStepSettings, parallelLooper);
        broadPhase = new DynamicHierarchy(parallelLooper);
        NarrowPhase = new NarrowPhase(timeStepSettings, broadPhase.Overlaps, parallelLooper);
        Solver = new Solver(timeStepSettings, DeactivationManager, parallelLooper);
        NarrowPhase.Solver = Solver;
        PositionUpdater = new ContinuousPositionUpdater(timeStepSettings, parallelLooper);
        BufferedStates = new BufferedStatesManager(parallelLooper);
        DeferredEventDispatcher = new DeferredEventDispatcher();
        DuringForcesUpdateables = new(timeStepSettings, parallelLooper);
        BeforeNarrowPhaseUpdateables = new(timeStepSettings, parallelLooper);
        BeforeSolverUpdateables = new(timeStepSettings, parallelLooper);
        BeforePositionUpdateUpdateables = new(timeStepSettings, parallelLooper);
        EndOfTimeStepUpdateables = new(timeStepSettings, parallelLooper);
        EndOfFrameUpdateables = new(timeStepSettings, parallelLooper);
    }

    /// <summary>The clock. Setting it installs the object in every stage.</summary>
    public TimeStepSettings TimeStepSettings
    {
        get => timeStepSettings;
        set
        {
            timeStepSettings = value;
            DeactivationManager.TimeStepSettings = value;
            ForceUpdater.TimeStepSettings = value;
            BoundingBoxUpdater.TimeStepSettings = value;
            NarrowPhase.TimeStepSettings = value;
            Solver.TimeStepSettings = value;
            PositionUpdater.TimeStepSettings = value;
            foreach (var manager in UpdateableManagers)
                manager.TimeStepSettings = value;
        }
    }

    /// <inheritdoc cref="Space(IParallelLooper)"/>
    public IParallelLooper? ParallelLooper
    {
        get => parallelLooper;
        set
        {
            parallelLooper = value;
            MultithreadedProcessingStage[] stages =
            [
                DeactivationManager,
                ForceUpdater,
                BoundingBoxUpdater,
                broadPhase,
                NarrowPhase,
                Solver,
                PositionUpdater,
                BufferedStates.ReadBuffers,
                BufferedStates.InterpolatedStates,
                .. UpdateableManagers,
            ];
            foreach (var stage in stages)
                stage.ParallelLooper = value;
            foreach (var manager in UpdateableManagers)
                manager.HandOnLooper(value);
        }
    }

    /// <summary>Entries do not move to a new broad phase, so replace it before adding anything.</summary>
    /// <remarks>A new one keeps the looper that it was made with until <see cref="ParallelLooper"/> is set.</remarks>
    public BroadPhase BroadPhase
    {
        get => broadPhase;
        set
        {
            broadPhase = value;
            if (NarrowPhase is not null)
                NarrowPhase.BroadPhaseOverlaps = value?.Overlaps!;
        }
    }

    public SpaceObjectBuffer SpaceObjectBuffer { get; set; }

    public EntityStateWriteBuffer EntityStateWriteBuffer { get; set; }

    public DeactivationManager DeactivationManager { get; set; }

    public ForceUpdater ForceUpdater { get; set; }

    public BoundingBoxUpdater BoundingBoxUpdater { get; set; }

    public NarrowPhase NarrowPhase { get; set; }

    public Solver Solver { get; set; }

    public PositionUpdater PositionUpdater { get; set; }

    public BufferedStatesManager BufferedStates { get; set; }

    public DeferredEventDispatcher DeferredEventDispatcher { get; set; }

    public DuringForcesUpdateableManager DuringForcesUpdateables { get; set; }

    public BeforeNarrowPhaseUpdateableManager BeforeNarrowPhaseUpdateables { get; set; }

    public BeforeSolverUpdateableManager BeforeSolverUpdateables { get; set; }

    public BeforePositionUpdateUpdateableManager BeforePositionUpdateUpdateables { get; set; }

    public EndOfTimeStepUpdateableManager EndOfTimeStepUpdateables { get; set; }

    public EndOfFrameUpdateableManager EndOfFrameUpdateables { get; set; }

    /// <summary>The entities in the order added, except that a removal moves the last one into the gap.</summary>
    public ReadOnlyList<Entity> Entities => BufferedStates.Entities;

    private UpdateableManager[] UpdateableManagers =>
        [
            DuringForcesUpdateables,
            BeforeNarrowPhaseUpdateables,
            BeforeSolverUpdateables,
            BeforePositionUpdateUpdateables,
            EndOfTimeStepUpdateables,
            EndOfFrameUpdateables,
        ];

    /// <summary>Hands an object to every stage whose kind it is.</summary>
    public void Add(ISpaceObject spaceObject)
    {
        ArgumentNullException.ThrowIfNull(spaceObject);
        if (spaceObject.Space is not null)
            throw new ArgumentException("The object belongs to some Space already; cannot add it again.");
        spaceObject.Space = this;
        AddToStages(spaceObject);
        spaceObject.OnAdditionToSpace(this);
    }

    /// <summary>Takes an object out of every stage. Null is ignored.</summary>
    /// <remarks>
    /// The object's pairs end only in this space's next step, so run one even if the object moves on.
    /// </remarks>
    public void Remove(ISpaceObject? spaceObject)
    {
        if (spaceObject is null)
            return;
        if (spaceObject.Space != this)
            throw new ArgumentException("The object does not belong to this space; cannot remove it.");
        RemoveFromStages(spaceObject);
        spaceObject.Space = null;
        spaceObject.OnRemovalFromSpace(this);
    }

    /// <summary>Runs exactly one time step. This is the call for a lockstep tick.</summary>
    /// <exception cref="InvalidOperationException">An earlier update failed: see <see cref="Update()"/>.</exception>
    /// <remarks>
    /// An exception from within the update, such as one that an event handler throws, is rethrown as it is. A failure
    /// in the step puts every entity's pose and velocities back as the step found them, or as a handler of the step
    /// added them, whatever the looper; a failure in an end-of-frame updateable leaves the step, which was done. Either
    /// way the space refuses every later step.
    /// </remarks>
    public void Update()
    {
        ThrowIfFailed();
        try
        {
            TimeStep();
            EndOfFrameUpdateables.Update();
        }
        catch (Exception exception)
        {
            Fail(exception);
            throw;
        }
    }

    /// <summary>
    /// Runs as many whole steps as the elapsed time allows, and interpolates the buffered states by the rest.
    /// </summary>
    /// <inheritdoc cref="Update()" path="/exception"/>
    /// <remarks>A failure is dealt with as in <see cref="Update()"/>.</remarks>
    public void Update(Fix64 dt)
    {
        ThrowIfFailed();
        try
        {
            timeStepSettings.AccumulatedTime += dt;
            for (var i = 0; i < timeStepSettings.MaximumTimeStepsPerFrame; i++)
            {
                if (timeStepSettings.AccumulatedTime < timeStepSettings.TimeStepDuration)
                    break;
                timeStepSettings.AccumulatedTime -= timeStepSettings.TimeStepDuration;
                TimeStep();
            }
            BufferedStates.InterpolatedStates.BlendAmount =
                timeStepSettings.AccumulatedTime / timeStepSettings.TimeStepDuration;
            BufferedStates.InterpolatedStates.Update();
            EndOfFrameUpdateables.Update();
        }
        catch (Exception exception)
        {
            Fail(exception);
            throw;
        }
    }

    /// <summary>Runs the stages one after another.</summary>
    /// <remarks>
    /// With a looper, a stage marked "side by side" shares its work out over the looper's threads, and one marked "in
    /// order" runs on this thread alone, because each thing it does may see what the one before it did.
    /// </remarks>
    private void DoTimeStep()
    {
        SpaceObjectBuffer.Update(); // in order
        EntityStateWriteBuffer.Update(); // in order
        RememberStepStart(); // side by side: what a failing step goes back to
        DeactivationManager.Update(); // in order
        ForceUpdater.Update(); // side by side
        DuringForcesUpdateables.Update(); // in order
        BoundingBoxUpdater.Update(); // side by side
        broadPhase.Update(); // side by side, except brute force
        BeforeNarrowPhaseUpdateables.Update(); // in order
        NarrowPhase.Update(); // side by side, then in order what must be
        BeforeSolverUpdateables.Update(); // in order, but characters find their footing side by side
        Solver.Update(); // side by side
        BeforePositionUpdateUpdateables.Update(); // in order
        PositionUpdater.Update(); // side by side
        BufferedStates.ReadBuffers.Update(); // side by side
        DeferredEventDispatcher.Update(); // in order
        EndOfTimeStepUpdateables.Update(); // in order
    }

    private void AddToStages(ISpaceObject item)
    {
        if (item is SimulationIslandMember member)
            DeactivationManager.Add(member);
        if (item is ISimulationIslandMemberOwner memberOwner)
            DeactivationManager.Add(memberOwner.ActivityInformation);
        if (item is IForceUpdateable forceUpdateable)
            ForceUpdater.Add(forceUpdateable);
        if (item is MobileCollidable mobile)
            BoundingBoxUpdater.Add(mobile);
        if (item is BroadPhaseEntry entry)
            broadPhase.Add(entry);
        if (item is IBroadPhaseEntryOwner entryOwner)
        {
            broadPhase.Add(entryOwner.Entry);
            if (entryOwner.Entry is MobileCollidable ownedMobile)
                BoundingBoxUpdater.Add(ownedMobile);
        }
        if (item is SolverUpdateable solverUpdateable)
            Solver.Add(solverUpdateable);
        if (item is IPositionUpdateable positionUpdateable)
            PositionUpdater.Add(positionUpdateable);
        if (item is Entity entity)
        {
            BufferedStates.Add(entity);
            NarrowPhase.OnEntityAdded(entity);
            RememberAddedEntity(entity);
        }
        if (item is IDeferredEventCreator creator)
            DeferredEventDispatcher.AddEventCreator(creator);
        if (item is IDeferredEventCreatorOwner creatorOwner)
            DeferredEventDispatcher.AddEventCreator(creatorOwner.EventCreator);
        if (item is IDuringForcesUpdateable duringForces)
            DuringForcesUpdateables.Add(duringForces);
        if (item is IBeforeNarrowPhaseUpdateable beforeNarrowPhase)
            BeforeNarrowPhaseUpdateables.Add(beforeNarrowPhase);
        if (item is IBeforeSolverUpdateable beforeSolver)
            BeforeSolverUpdateables.Add(beforeSolver);
        if (item is IBeforePositionUpdateUpdateable beforePositionUpdate)
            BeforePositionUpdateUpdateables.Add(beforePositionUpdate);
        if (item is IEndOfTimeStepUpdateable endOfTimeStep)
            EndOfTimeStepUpdateables.Add(endOfTimeStep);
        if (item is IEndOfFrameUpdateable endOfFrame)
            EndOfFrameUpdateables.Add(endOfFrame);
    }

    private void RemoveFromStages(ISpaceObject item)
    {
        if (item is SimulationIslandMember member)
            DeactivationManager.Remove(member);
        if (item is ISimulationIslandMemberOwner memberOwner)
            DeactivationManager.Remove(memberOwner.ActivityInformation);
        if (item is IForceUpdateable forceUpdateable)
            ForceUpdater.Remove(forceUpdateable);
        if (item is MobileCollidable mobile)
            BoundingBoxUpdater.Remove(mobile);
        if (item is BroadPhaseEntry entry)
            broadPhase.Remove(entry);
        if (item is IBroadPhaseEntryOwner entryOwner)
        {
            broadPhase.Remove(entryOwner.Entry);
            if (entryOwner.Entry is MobileCollidable ownedMobile)
                BoundingBoxUpdater.Remove(ownedMobile);
        }
        if (item is SolverUpdateable solverUpdateable)
            Solver.Remove(solverUpdateable);
        if (item is IPositionUpdateable positionUpdateable)
            PositionUpdater.Remove(positionUpdateable);
        if (item is Entity entity)
            BufferedStates.Remove(entity);
        if (item is IDeferredEventCreator creator)
            DeferredEventDispatcher.RemoveEventCreator(creator);
        if (item is IDeferredEventCreatorOwner creatorOwner)
            DeferredEventDispatcher.RemoveEventCreator(creatorOwner.EventCreator);
        if (item is IDuringForcesUpdateable duringForces)
            DuringForcesUpdateables.Remove(duringForces);
        if (item is IBeforeNarrowPhaseUpdateable beforeNarrowPhase)
            BeforeNarrowPhaseUpdateables.Remove(beforeNarrowPhase);
        if (item is IBeforeSolverUpdateable beforeSolver)
            BeforeSolverUpdateables.Remove(beforeSolver);
        if (item is IBeforePositionUpdateUpdateable beforePositionUpdate)
            BeforePositionUpdateUpdateables.Remove(beforePositionUpdate);
        if (item is IEndOfTimeStepUpdateable endOfTimeStep)
            EndOfTimeStepUpdateables.Remove(endOfTimeStep);
        if (item is IEndOfFrameUpdateable endOfFrame)
            EndOfFrameUpdateables.Remove(endOfFrame);
    }
}
