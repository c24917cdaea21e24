/*
 * Holds the step settings for stages that integrate poses and enables them on construction;
 * derived classes decide in Add and Remove how objects are listed, and do the moving in the
 * inherited update methods.
 */
namespace Kelvane.Physics.Core.Stages;

/// <summary>The stage that integrates poses after the solver has run.</summary>
public abstract class PositionUpdater : MultithreadedProcessingStage
{
    protected PositionUpdater(TimeStepSettings timeStepSettings)
    {
        TimeStepSettings = timeStepSettings;
        Enabled = true;
    }

    protected PositionUpdater(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : this(timeStepSettings) => UseLooper(parallelLooper);

    public TimeStepSettings TimeStepSettings { get; set; }

    public abstract void Add(IPositionUpdateable updateable);

    public abstract void Remove(IPositionUpdateable updateable);
}
