/*
 * On each update, calls UpdateBoundingBox on every listed collidable that is active, passing the
 * step duration. The inherited Update picks the looper or the plain loop, and both go through
 * UpdateEntry, so the work on one entry must not depend on another's.
 */
namespace Kelvane.Physics.Core.Stages;

/// <summary>Refreshes the bounding boxes of the awake mobile collidables before the broad phase runs.</summary>
public class BoundingBoxUpdater : MultithreadedProcessingStage
{
    private readonly RawList<MobileCollidable> entries = new();
    private readonly Action<int> updateEntry;

    public BoundingBoxUpdater(TimeStepSettings timeStepSettings)
    {
        TimeStepSettings = timeStepSettings;
        updateEntry = UpdateEntry;
        Enabled = true;
    }

    public BoundingBoxUpdater(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : this(timeStepSettings) => UseLooper(parallelLooper);

    public TimeStepSettings TimeStepSettings { get; set; }

    public void Add(MobileCollidable entry) => entries.Add(entry);

    public void Remove(MobileCollidable entry) => entries.Remove(entry);

    protected override void UpdateMultithreaded() => ParallelLooper!.ForLoop(0, entries.Count, updateEntry);

    protected override void UpdateSingleThreaded()
    {
        for (var i = 0; i < entries.Count; i++)
            UpdateEntry(i);
    }

    private void UpdateEntry(int i)
    {
        var entry = entries.Elements[i];
        // Sleeping entries stay listed and are skipped here, so waking one needs no call to Add.
        if (entry.IsActive)
            entry.UpdateBoundingBox(TimeStepSettings.TimeStepDuration);
    }
}
