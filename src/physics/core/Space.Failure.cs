namespace Kelvane.Physics.Core;

// A step that fails stops part way, and where it stops depends on the looper: on one thread at the failing index, on
// workers once the others have finished theirs. So the space does not go on from there. It puts the entities back as
// the step found them, which is the same for every looper, and refuses to step again.
public partial class Space
{
    private readonly RawList<(Entity Entity, MotionState State, Matrix3x3 Orientation)> stepStart = new();
    private Exception? firstFailure;
    private bool inStep;

    private void ThrowIfFailed()
    {
        if (firstFailure is not null)
        {
            throw new InvalidOperationException(
                $"The space cannot step, since an earlier update failed with {firstFailure.GetType().Name}: "
                    + $"{firstFailure.Message} Build a new space to go on.",
                firstFailure
            );
        }
    }

    private void Fail(Exception exception)
    {
        firstFailure = exception;
        if (inStep)
            RestoreStepStart();
    }

    private void TimeStep()
    {
        inStep = true;
        stepStart.Clear();
        DoTimeStep();
        inStep = false;
    }

    private void RememberStepStart()
    {
        var entities = BufferedStates.entities;
        for (var i = 0; i < entities.Count; i++)
        {
            var entity = entities.Elements[i];
            stepStart.Add((entity, entity.MotionState, entity.orientationMatrix));
        }
    }

    // Field by field: the setters would normalise the orientation, and wake sleeping entities.
    private void RestoreStepStart()
    {
        inStep = false;
        for (var i = 0; i < stepStart.Count; i++)
        {
            var (entity, state, orientation) = stepStart.Elements[i];
            entity._position = state.Position;
            entity.orientation = state.Orientation;
            entity.orientationMatrix = orientation;
            entity.linearVelocity = state.LinearVelocity;
            entity.angularVelocity = state.AngularVelocity;
            entity.UpdateWorldInertia();
        }
    }
}
