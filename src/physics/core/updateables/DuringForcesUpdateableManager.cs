/*
 * Binds the generic manager to the updateables that run once gravity and damping have been
 * applied, so they see velocities that already include both.
 */
namespace Kelvane.Physics.Core.Updateables;

/// <summary>Runs every <see cref="IDuringForcesUpdateable"/> of a space.</summary>
public sealed class DuringForcesUpdateableManager : UpdateableManager<IDuringForcesUpdateable>
{
    public DuringForcesUpdateableManager(TimeStepSettings timeStepSettings)
        : base(timeStepSettings) { }

    public DuringForcesUpdateableManager(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : base(timeStepSettings, parallelLooper) { }

    /// <summary>
    /// Sequential updateables get here before those that may run side by side.
    /// </summary>
    protected override void Update(IDuringForcesUpdateable updateable, Fix64 dt) => updateable.Update(dt);
}
