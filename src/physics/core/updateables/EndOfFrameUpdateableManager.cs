/*
 * Binds the generic manager to the updateables that run once per update of the space rather than
 * once per step.
 */
namespace Kelvane.Physics.Core.Updateables;

/// <summary>Runs every <see cref="IEndOfFrameUpdateable"/> of a space.</summary>
public sealed class EndOfFrameUpdateableManager : UpdateableManager<IEndOfFrameUpdateable>
{
    public EndOfFrameUpdateableManager(TimeStepSettings timeStepSettings)
        : base(timeStepSettings) { }

    public EndOfFrameUpdateableManager(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : base(timeStepSettings, parallelLooper) { }

    /// <summary>
    /// Here dt is still the duration of one step, however many steps the update took.
    /// </summary>
    protected override void Update(IEndOfFrameUpdateable updateable, Fix64 dt) => updateable.Update(dt);
}
