namespace Kelvane.Physics.Core.Stages;

/// <summary>Integrates poses, stopping passive and continuous objects at their earliest impact.</summary>
/// <remarks>
/// All orientations and discrete positions are final before any time of impact is computed, and all times of impact
/// before any other position moves. The result of a pass therefore does not depend on the order within it.
/// </remarks>
public class ContinuousPositionUpdater : PositionUpdater
{
    /// <summary>The two continuous passes stay on one thread up to this many objects.</summary>
    public static int MultithreadingThreshold = 100;

    private readonly RawList<IPositionUpdateable> discreteUpdateables = new();
    private readonly RawList<ICCDPositionUpdateable> passiveUpdateables = new();
    private readonly RawList<ICCDPositionUpdateable> continuousUpdateables = new();
    private readonly Action<int> resetTimesOfImpact;
    private readonly Action<int> preUpdate;
    private readonly Action<int> updateTimeOfImpact;
    private readonly Action<int> updateContinuous;

    public ContinuousPositionUpdater(TimeStepSettings timeStepSettings)
        : base(timeStepSettings)
    {
        resetTimesOfImpact = ResetTimesOfImpact;
        preUpdate = PreUpdate;
        updateTimeOfImpact = UpdateTimeOfImpact;
        updateContinuous = UpdateContinuousItem;
    }

    public ContinuousPositionUpdater(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : this(timeStepSettings) => UseLooper(parallelLooper);

    private int ClippedCount => passiveUpdateables.Count + continuousUpdateables.Count;

    public override void Add(IPositionUpdateable updateable)
    {
        if (updateable.PositionUpdater is not null)
            throw new ArgumentException("Cannot add object to Integrator; it already belongs to one.");
        updateable.PositionUpdater = this;
        List(updateable, ModeOf(updateable));
    }

    public override void Remove(IPositionUpdateable updateable)
    {
        if (updateable.PositionUpdater != this)
            throw new ArgumentException("Cannot remove object from this Integrator.  The object doesn't belong to it.");
        updateable.PositionUpdater = null;
        Unlist(updateable, ModeOf(updateable));
    }

    /// <summary>Moves an object to the end of the list of its new mode.</summary>
    public void UpdateableModeChanged(ICCDPositionUpdateable updateable, PositionUpdateMode previousMode)
    {
        Unlist(updateable, previousMode);
        List(updateable, updateable.PositionUpdateMode);
    }

    protected override void UpdateSingleThreaded()
    {
        Run(discreteUpdateables.Count + ClippedCount, int.MaxValue, preUpdate);
        UpdateClippedPositions(parallelAbove: int.MaxValue);
    }

    protected override void UpdateMultithreaded()
    {
        ParallelLooper!.ForLoop(0, discreteUpdateables.Count + ClippedCount, preUpdate);
        UpdateClippedPositions(parallelAbove: MultithreadingThreshold);
    }

    private void UpdateClippedPositions(int parallelAbove)
    {
        Run(ClippedCount, parallelAbove, resetTimesOfImpact);
        Run(continuousUpdateables.Count, parallelAbove, updateTimeOfImpact);
        Run(ClippedCount, parallelAbove, updateContinuous);
    }

    /// <summary>Runs a pass on the looper if it has more than <paramref name="parallelAbove"/> indices.</summary>
    private void Run(int count, int parallelAbove, Action<int> pass)
    {
        if (count > parallelAbove)
            ParallelLooper!.ForLoop(0, count, pass);
        else
        {
            for (var i = 0; i < count; i++)
                pass(i);
        }
    }

    // A pair that is no longer swept would otherwise hold its bodies back by its last result for ever. The resets come
    // after the whole first pass, in which a moving body's handler may read the last step's times of impact, and two
    // clipped objects that share a pair both write it alike.
    private void ResetTimesOfImpact(int i) => Clipped(i).ResetTimesOfImpact();

    private void PreUpdate(int i)
    {
        var discreteCount = discreteUpdateables.Count;
        var item = i < discreteCount ? discreteUpdateables.Elements[i] : Clipped(i - discreteCount);
        if (item.IsActive)
            item.PreUpdatePosition(TimeStepSettings.TimeStepDuration);
    }

    // Sleeping objects are asked too: the other side of a pair may be moving.
    private void UpdateTimeOfImpact(int i) =>
        continuousUpdateables.Elements[i].UpdateTimesOfImpact(TimeStepSettings.TimeStepDuration);

    private void UpdateContinuousItem(int i)
    {
        var item = Clipped(i);
        if (item.IsActive)
            item.UpdatePositionContinuously(TimeStepSettings.TimeStepDuration);
    }

    /// <summary>Indexes the passive objects followed by the continuous ones.</summary>
    private ICCDPositionUpdateable Clipped(int i) =>
        i < passiveUpdateables.Count
            ? passiveUpdateables.Elements[i]
            : continuousUpdateables.Elements[i - passiveUpdateables.Count];

    private static PositionUpdateMode ModeOf(IPositionUpdateable updateable) =>
        (updateable as ICCDPositionUpdateable)?.PositionUpdateMode ?? PositionUpdateMode.Discrete;

    private RawList<ICCDPositionUpdateable>? ClippedList(PositionUpdateMode mode) =>
        mode switch
        {
            PositionUpdateMode.Passive => passiveUpdateables,
            PositionUpdateMode.Continuous => continuousUpdateables,
            _ => null,
        };

    private void List(IPositionUpdateable updateable, PositionUpdateMode mode)
    {
        if (mode == PositionUpdateMode.Discrete)
            discreteUpdateables.Add(updateable);
        else
            ClippedList(mode)?.Add((ICCDPositionUpdateable)updateable);
    }

    private void Unlist(IPositionUpdateable updateable, PositionUpdateMode mode)
    {
        if (mode == PositionUpdateMode.Discrete)
            discreteUpdateables.Remove(updateable);
        else
            ClippedList(mode)?.Remove((ICCDPositionUpdateable)updateable);
    }
}
