/*
 * Collects requested changes to the pose and velocities of entities and writes them out when the
 * stage runs. Each Enqueue method wraps one value in an EntityStateChange tagged with its
 * TargetField, and UpdateStage drains the shared deque, using the tag to pick the property to set.
 * Until that pass the entity keeps its old values, so reading it straight after enqueueing does
 * not show the change.
 */
namespace Kelvane.Physics.Core.States;

/// <summary>
/// Queues changes to entities, from any thread, and applies them in order at the start of the next step.
/// </summary>
public class EntityStateWriteBuffer : ProcessingStage
{
    private readonly ConcurrentDeque<EntityStateChange> stateChanges = new();

    public EntityStateWriteBuffer()
    {
        Enabled = true;
    }

    private enum TargetField : byte
    {
        Position,
        Orientation,
        LinearVelocity,
        AngularVelocity,
    }

    public void EnqueuePosition(Entity entity, FixVector3 newPosition) =>
        stateChanges.Enqueue(new(entity, TargetField.Position, newPosition));

    public void EnqueueOrientation(Entity entity, FixQuaternion newOrientationQuaternion) =>
        stateChanges.Enqueue(new(entity, TargetField.Orientation, Orientation: newOrientationQuaternion));

    public void EnqueueLinearVelocity(Entity entity, FixVector3 newLinearVelocity) =>
        stateChanges.Enqueue(new(entity, TargetField.LinearVelocity, newLinearVelocity));

    public void EnqueueAngularVelocity(Entity entity, FixVector3 newAngularVelocity) =>
        stateChanges.Enqueue(new(entity, TargetField.AngularVelocity, newAngularVelocity));

    protected override void UpdateStage()
    {
        // Runs until the deque is empty, so a change enqueued before then is applied in the same
        // pass. Later changes overwrite earlier ones: with positions A and then B queued for one
        // entity, it ends at B.
        while (stateChanges.TryDequeueFirst(out var change))
        {
            switch (change.Field)
            {
                case TargetField.Position:
                    change.Target.Position = change.Vector;
                    break;
                case TargetField.Orientation:
                    change.Target.Rotation = change.Orientation;
                    break;
                case TargetField.LinearVelocity:
                    change.Target.LinearVelocity = change.Vector;
                    break;
                case TargetField.AngularVelocity:
                    change.Target.AngularVelocity = change.Vector;
                    break;
            }
        }
    }

    /// <summary>
    /// Only the value that Field selects carries data; the other stays at its default and must not
    /// be read.
    /// </summary>
    private readonly record struct EntityStateChange(
        Entity Target,
        TargetField Field,
        FixVector3 Vector = default,
        FixQuaternion Orientation = default
    );
}
