/*
 * Binds the generic manager to the updateables that run between the broad and narrow phases; the
 * base class keeps the lists, their order and the skipping of paused objects.
 */
namespace Kelvane.Physics.Core.Updateables;

/// <summary>Runs every <see cref="IBeforeNarrowPhaseUpdateable"/> of a space.</summary>
public sealed class BeforeNarrowPhaseUpdateableManager : UpdateableManager<IBeforeNarrowPhaseUpdateable>
{
    public BeforeNarrowPhaseUpdateableManager(TimeStepSettings timeStepSettings)
        : base(timeStepSettings) { }

    public BeforeNarrowPhaseUpdateableManager(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : base(timeStepSettings, parallelLooper) { }

    /// <summary>
    /// Split updateables that run side by side bypass this call.
    /// </summary>
    protected override void Update(IBeforeNarrowPhaseUpdateable updateable, Fix64 dt) => updateable.Update(dt);
}
