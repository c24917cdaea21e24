namespace Kelvane.Physics.Core.Updateables;

/// <summary>A stage that runs the updateables of one point of the time step.</summary>
public abstract class UpdateableManager : MultithreadedProcessingStage
{
    protected UpdateableManager(TimeStepSettings timeStepSettings)
    {
        TimeStepSettings = timeStepSettings;
        Enabled = true;
    }

    public TimeStepSettings TimeStepSettings { get; internal set; }

    /// <summary>Free for the application; the space does not set it.</summary>
    public Space? Space { get; set; }

    /// <summary>Moves an updateable whose mode has just changed to the end of the other list.</summary>
    public abstract void SequentialUpdatingStateChanged(ISpaceUpdateable updateable);

    /// <summary>Gives the space's new looper to those of its updateables that loop over the bodies they reach.</summary>
    internal abstract void HandOnLooper(IParallelLooper? parallelLooper);

    internal static void SetSequential(ISpaceUpdateable updateable, ref bool isSequential, bool value)
    {
        if (isSequential == value)
            return;
        isSequential = value;
        foreach (var manager in updateable.Managers)
            manager.SequentialUpdatingStateChanged(updateable);
    }
}

/// <summary>Runs first the sequential updateables of one kind, then those that may run side by side.</summary>
public abstract class UpdateableManager<T> : UpdateableManager
    where T : class, ISpaceUpdateable
{
    private readonly List<T> sequentiallyUpdatedUpdateables = [];
    private readonly List<T> simultaneouslyUpdatedUpdateables = [];
    private readonly SideBySideUpdates sideBySide = new();

    protected UpdateableManager(TimeStepSettings timeStepSettings)
        : base(timeStepSettings) { }

    protected UpdateableManager(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : this(timeStepSettings) => UseLooper(parallelLooper);

    public void Add(T updateable)
    {
        if (updateable.Managers.Contains(this))
            throw new ArgumentException("Updateable already belongs to the manager, cannot re-add.");
        ListFor(updateable.IsUpdatedSequentially).Add(updateable);
        updateable.Managers.Add(this);
    }

    public void Remove(T updateable)
    {
        if (!updateable.Managers.Remove(this))
            throw new ArgumentException("Updateable does not belong to this manager; cannot remove.");
        ListFor(updateable.IsUpdatedSequentially).Remove(updateable);
    }

    public override void SequentialUpdatingStateChanged(ISpaceUpdateable updateable)
    {
        if (!updateable.Managers.Contains(this))
            throw new ArgumentException("Updateable does not belong to this manager.");
        if (updateable is T item && ListFor(!item.IsUpdatedSequentially).Remove(item))
            ListFor(item.IsUpdatedSequentially).Add(item);
    }

    internal override void HandOnLooper(IParallelLooper? parallelLooper)
    {
        foreach (var updateable in (List<T>[])[sequentiallyUpdatedUpdateables, simultaneouslyUpdatedUpdateables])
        {
            foreach (var item in updateable)
            {
                if (item is ISpaceLooperUser user)
                    user.ParallelLooper = parallelLooper;
            }
        }
    }

    // Updateables reach into shared state, such as a character into the bodies and pairs around it. Those that may
    // run side by side are split into what they reach alone and what they share, which keeps the bits of one thread;
    // the rest run in its order.
    protected override void UpdateMultithreaded()
    {
        UpdateInOrder(sequentiallyUpdatedUpdateables);
        var updateables = simultaneouslyUpdatedUpdateables;
        int count = updateables.Count;
        if (!sideBySide.Update(updateables, ParallelLooper!, TimeStepSettings.TimeStepDuration))
            count = 0;
        for (var i = count; i < updateables.Count; i++)
            UpdateIfUpdating(updateables[i]);
    }

    protected override void UpdateSingleThreaded()
    {
        UpdateInOrder(sequentiallyUpdatedUpdateables);
        UpdateInOrder(simultaneouslyUpdatedUpdateables);
    }

    /// <summary>Calls the update that belongs to this manager's point of the step.</summary>
    protected abstract void Update(T updateable, Fix64 dt);

    // By index, so that an updateable added during the pass runs in the same pass.
    private void UpdateInOrder(List<T> updateables)
    {
        for (var i = 0; i < updateables.Count; i++)
            UpdateIfUpdating(updateables[i]);
    }

    private void UpdateIfUpdating(T updateable)
    {
        if (updateable.IsUpdating)
            Update(updateable, TimeStepSettings.TimeStepDuration);
    }

    private List<T> ListFor(bool sequential) =>
        sequential ? sequentiallyUpdatedUpdateables : simultaneouslyUpdatedUpdateables;
}
