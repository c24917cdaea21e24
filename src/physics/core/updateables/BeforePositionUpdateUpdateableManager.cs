/*
 * Binds the generic manager to the updateables that run after the solver and before poses are
 * integrated, where velocities can still be changed before they move anything.
 */
namespace Kelvane.Physics.Core.Updateables;

/// <summary>Runs every <see cref="IBeforePositionUpdateUpdateable"/> of a space.</summary>
public sealed class BeforePositionUpdateUpdateableManager : UpdateableManager<IBeforePositionUpdateUpdateable>
{
    public BeforePositionUpdateUpdateableManager(TimeStepSettings timeStepSettings)
        : base(timeStepSettings) { }

    public BeforePositionUpdateUpdateableManager(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : base(timeStepSettings, parallelLooper) { }

    /// <summary>
    /// The base class passes the configured step duration as dt.
    /// </summary>
    protected override void Update(IBeforePositionUpdateUpdateable updateable, Fix64 dt) => updateable.Update(dt);
}
