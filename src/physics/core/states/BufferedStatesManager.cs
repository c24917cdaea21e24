/*
 * Keeps the entity list and the slot indices that both buffer stages rely on. Add and Remove
 * change the list, the motionStateIndex values and the buffers of the enabled stages while holding
 * both FlipLockers, so a swap cannot fall between those changes. Entities added while a stage is
 * off are still listed, and the stage fills its arrays from the list when it is enabled.
 */
namespace Kelvane.Physics.Core.States;

/// <summary>
/// Lists the entities of a space and, when enabled, keeps snapshots of them for other threads and for drawing.
/// </summary>
public class BufferedStatesManager
{
    internal readonly RawList<Entity> entities = new();
    private bool enabled;

    public BufferedStatesManager()
    {
        InterpolatedStates = new InterpolatedStatesManager(this);
        ReadBuffers = new StateReadBuffers(this);
    }

    public BufferedStatesManager(IParallelLooper? parallelLooper)
    {
        InterpolatedStates = new InterpolatedStatesManager(this, parallelLooper);
        ReadBuffers = new StateReadBuffers(this, parallelLooper);
    }

    public StateReadBuffers ReadBuffers { get; set; }

    public InterpolatedStatesManager InterpolatedStates { get; set; }

    /// <summary>Slot i of every buffer belongs to entity i.</summary>
    public ReadOnlyList<Entity> Entities => new(entities);

    /// <summary>Switches both stages on or off. They start off.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            // Read buffers are switched on first and off last. The flag is set at the end, so it
            // keeps its old value if a stage throws.
            if (value && !enabled)
            {
                ReadBuffers.Enabled = true;
                InterpolatedStates.Enabled = true;
            }
            else if (!value && enabled)
            {
                InterpolatedStates.Enabled = false;
                ReadBuffers.Enabled = false;
            }
            enabled = value;
        }
    }

    public void Add(Entity e)
    {
        // Remove nests the two locks in this same order; with opposite orders, two threads could
        // each wait for the other.
        lock (InterpolatedStates.FlipLocker)
            lock (ReadBuffers.FlipLocker)
            {
                if (e.BufferedStates.BufferedStatesManager is not null)
                    throw new InvalidOperationException(
                        "Entity already belongs to a BufferedStatesManager; cannot add."
                    );
                e.BufferedStates.BufferedStatesManager = this;
                // Taken before the entity is listed, so the count is its index, and before the
                // stages' Add, which writes to that slot.
                e.BufferedStates.motionStateIndex = entities.Count;
                entities.Add(e);
                if (ReadBuffers.Enabled)
                    ReadBuffers.Add(e);
                if (InterpolatedStates.Enabled)
                    InterpolatedStates.Add(e);
            }
    }

    /// <summary>The last entity takes the removed one's slot.</summary>
    public void Remove(Entity e)
    {
        lock (InterpolatedStates.FlipLocker)
            lock (ReadBuffers.FlipLocker)
            {
                if (e.BufferedStates.BufferedStatesManager != this)
                    throw new InvalidOperationException(
                        "Entity does not belong to this BufferedStatesManager; cannot remove."
                    );
                var index = e.BufferedStates.motionStateIndex;
                var last = entities.Count - 1;
                // Must come before the removal, while the last entity is still at the end. With
                // four entities, removing slot 1 gives the entity in slot 3 index 1, and the
                // buffers then copy slot 3 to slot 1. Removing the last entity copies a slot onto
                // itself.
                entities.Elements[last].BufferedStates.motionStateIndex = index;
                entities.FastRemoveAt(index);
                if (ReadBuffers.Enabled)
                    ReadBuffers.Remove(index, last);
                if (InterpolatedStates.Enabled)
                    InterpolatedStates.Remove(index, last);
                // With no manager, the accessor reads the live entity, so the old index goes
                // unused.
                e.BufferedStates.BufferedStatesManager = null;
            }
    }
}
