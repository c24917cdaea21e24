/*
 * Copies each entity's motion state into the back buffer, at the entity's index in the manager's
 * array. InterpolatedStatesManager reads this stage's back buffer as the earlier pose of its
 * blend.
 */
namespace Kelvane.Physics.Core.States;

/// <summary>The stage that takes a snapshot of every entity at the end of each step.</summary>
public class StateReadBuffers(BufferedStatesManager owner) : DoubleBufferedStage<MotionState>(owner)
{
    public StateReadBuffers(BufferedStatesManager manager, IParallelLooper? parallelLooper)
        : this(manager) => UseLooper(parallelLooper);

    /// <summary>
    /// InterpolatedStatesManager makes the opposite check on enabling, so interpolation goes on
    /// last and off first.
    /// </summary>
    private protected override void CheckSwitch(bool enable)
    {
        if (!enable && manager.InterpolatedStates.Enabled)
            throw new InvalidOperationException(
                "Cannot disable read buffers unless the interpolated states are disabled."
            );
    }

    private protected override MotionState LiveState(Entity entity) => entity.MotionState;

    private protected override void UpdateIndex(int i) => backBuffer![i] = manager.entities.Elements[i].MotionState;
}
