namespace Kelvane.Physics.Core;

// A step that fails stops part way, and where it stops depends on the looper: on one thread at the failing index, on
// workers once the others have finished theirs. So the space does not go on from there. It puts the entities back as
// the step found them, which is the same for every looper, and refuses to step again.
public partial class Space
{
    // Entities copied by one index of the looper. On workers the entities sit in the caches of the threads that moved
    // them last, so one thread alone would wait on every one of them in turn.
    private const int EntitiesPerCopy = 32;

    private (Entity Entity, MotionState State, Matrix3x3 Orientation)[] stepStart = [];

    // The entries that hold this step's start: none until every one of them has been copied, so that a failure while
    // they are copied, when the step has changed nothing yet, puts nothing back.
    private int stepStartCount;
    private bool stepStartTaken;
    private int rememberedCount;
    private Action<int>? rememberEntities;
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
        stepStartCount = 0;
        stepStartTaken = false;
        DoTimeStep();
        inStep = false;
    }

    // Each slot is written by one index alone, so any looper leaves the same copy.
    private void RememberStepStart()
    {
        var count = BufferedStates.entities.Count;
        if (stepStart.Length < count)
            stepStart = new (Entity, MotionState, Matrix3x3)[Math.Max(count, 2 * stepStart.Length)];
        else if (count < rememberedCount)
            Array.Clear(stepStart, count, rememberedCount - count); // lets removed entities go
        rememberedCount = count;
        if (parallelLooper is { ThreadCount: > 1 } looper && count > EntitiesPerCopy)
        {
            rememberEntities ??= RememberEntities;
            looper.ForLoop(0, (count + EntitiesPerCopy - 1) / EntitiesPerCopy, rememberEntities);
        }
        else
            RememberEntities(0, count);
        stepStartCount = count;
        stepStartTaken = true;
    }

    // An entity that a handler adds once the copy is taken was not there when the step began: it goes back to the
    // state it was added in, or it would keep whatever part of the step reached it, which differs by looper.
    private void RememberAddedEntity(Entity entity)
    {
        if (!inStep || !stepStartTaken)
            return;
        if (stepStart.Length == stepStartCount)
            Array.Resize(ref stepStart, Math.Max(4, 2 * stepStartCount));
        stepStart[stepStartCount++] = (entity, entity.MotionState, entity.orientationMatrix);
        rememberedCount = Math.Max(rememberedCount, stepStartCount);
    }

    private void RememberEntities(int copy)
    {
        var begin = copy * EntitiesPerCopy;
        RememberEntities(begin, Math.Min(begin + EntitiesPerCopy, BufferedStates.entities.Count));
    }

    private void RememberEntities(int begin, int end)
    {
        var entities = BufferedStates.entities.Elements;
        for (var i = begin; i < end; i++)
        {
            var entity = entities[i];
            stepStart[i] = (entity, entity.MotionState, entity.orientationMatrix);
        }
    }

    // Field by field: the setters would normalise the orientation, and wake sleeping entities.
    private void RestoreStepStart()
    {
        inStep = false;
        for (var i = 0; i < stepStartCount; i++)
        {
            var (entity, state, orientation) = stepStart[i];
            entity._position = state.Position;
            entity.orientation = state.Orientation;
            entity.orientationMatrix = orientation;
            entity.linearVelocity = state.LinearVelocity;
            entity.angularVelocity = state.AngularVelocity;
            entity.UpdateWorldInertia();
        }
    }
}
