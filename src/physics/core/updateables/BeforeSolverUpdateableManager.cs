/*
 * Binds the generic manager to the updateables that run once the narrow phase is done and before
 * the solver starts.
 */
namespace Kelvane.Physics.Core.Updateables;

/// <summary>Runs every <see cref="IBeforeSolverUpdateable"/> of a space.</summary>
public sealed class BeforeSolverUpdateableManager : UpdateableManager<IBeforeSolverUpdateable>
{
    public BeforeSolverUpdateableManager(TimeStepSettings timeStepSettings)
        : base(timeStepSettings) { }

    public BeforeSolverUpdateableManager(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : base(timeStepSettings, parallelLooper) { }

    /// <summary>
    /// The base class checks IsUpdating first, so a paused object does not get here.
    /// </summary>
    protected override void Update(IBeforeSolverUpdateable updateable, Fix64 dt) => updateable.Update(dt);
}
