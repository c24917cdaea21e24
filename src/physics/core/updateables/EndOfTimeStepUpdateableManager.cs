/*
 * Binds the generic manager to the updateables that close a step, after the deferred events.
 */
namespace Kelvane.Physics.Core.Updateables;

/// <summary>Runs every <see cref="IEndOfTimeStepUpdateable"/> of a space.</summary>
public sealed class EndOfTimeStepUpdateableManager : UpdateableManager<IEndOfTimeStepUpdateable>
{
    public EndOfTimeStepUpdateableManager(TimeStepSettings timeStepSettings)
        : base(timeStepSettings) { }

    public EndOfTimeStepUpdateableManager(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : base(timeStepSettings, parallelLooper) { }

    /// <summary>
    /// Each updateable interface declares its own Update, so the generic base needs this override
    /// to reach the right one.
    /// </summary>
    protected override void Update(IEndOfTimeStepUpdateable updateable, Fix64 dt) => updateable.Update(dt);
}
