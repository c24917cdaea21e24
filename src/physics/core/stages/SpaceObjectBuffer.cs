/*
 * Add and Remove only enqueue a change; the space itself is touched when the stage updates, on the
 * thread that runs it. Changes are applied in the order they were queued, so adding an object and
 * then removing it leaves it out.
 */
namespace Kelvane.Physics.Core.Stages;

/// <summary>Queues additions and removals, from any thread, and applies them at the start of the next step.</summary>
public class SpaceObjectBuffer : ProcessingStage
{
    private readonly ConcurrentDeque<SpaceObjectChange> objectsToChange = new();

    public SpaceObjectBuffer(Space space)
    {
        Space = space;
        Enabled = true;
    }

    public Space Space { get; }

    public void Add(ISpaceObject spaceObject) => objectsToChange.Enqueue(new(spaceObject, ShouldAdd: true));

    public void Remove(ISpaceObject spaceObject) => objectsToChange.Enqueue(new(spaceObject, ShouldAdd: false));

    protected override void UpdateStage()
    {
        // Runs until the queue is empty, so changes queued meanwhile are applied in this pass too.
        while (objectsToChange.TryDequeueFirst(out var change))
        {
            if (change.ShouldAdd)
                Space.Add(change.SpaceObject);
            else
                Space.Remove(change.SpaceObject);
        }
    }

    private readonly record struct SpaceObjectChange(ISpaceObject SpaceObject, bool ShouldAdd);
}
