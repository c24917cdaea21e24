namespace Kelvane.Physics.Core.Stages;

/// <summary>Refreshes the bounding boxes of the awake mobile collidables before the broad phase runs.</summary>
/// <remarks>
/// Characters widen their bodies' boxes once all are refreshed, in one handler of <see cref="ProcessingStage.Finishing"/>
/// that this stage subscribes for them while it has any. Each reaches only its own body's box, so with a looper they
/// do so side by side.
/// </remarks>
public class BoundingBoxUpdater : MultithreadedProcessingStage
{
    // Fewer widenings than this cost less on the caller than a loop on the workers.
    private const int MinimumWideningsSideBySide = 16;

    private readonly RawList<MobileCollidable> entries = new();
    private readonly RawList<IBoxWidener> wideners = new();
    private readonly Action<int> updateEntry;
    private readonly Action<int> widen;
    private readonly Action widenAll;

    public BoundingBoxUpdater(TimeStepSettings timeStepSettings)
    {
        TimeStepSettings = timeStepSettings;
        updateEntry = UpdateEntry;
        widen = Widen;
        widenAll = WidenAll;
        Enabled = true;
    }

    public BoundingBoxUpdater(TimeStepSettings timeStepSettings, IParallelLooper? parallelLooper)
        : this(timeStepSettings) => UseLooper(parallelLooper);

    public TimeStepSettings TimeStepSettings { get; set; }

    public void Add(MobileCollidable entry) => entries.Add(entry);

    public void Remove(MobileCollidable entry) => entries.Remove(entry);

    /// <summary>Has a character widen its body's box after every update, from the next one on.</summary>
    internal void AddWidener(IBoxWidener widener)
    {
        if (wideners.Count == 0)
            Finishing += widenAll;
        wideners.Add(widener);
    }

    internal void RemoveWidener(IBoxWidener widener)
    {
        if (wideners.Remove(widener) && wideners.Count == 0)
            Finishing -= widenAll;
    }

    protected override void UpdateMultithreaded() => ParallelLooper!.ForLoop(0, entries.Count, updateEntry);

    protected override void UpdateSingleThreaded()
    {
        for (var i = 0; i < entries.Count; i++)
            UpdateEntry(i);
    }

    private void UpdateEntry(int i)
    {
        var entry = entries.Elements[i];
        if (entry.IsActive)
            entry.UpdateBoundingBox(TimeStepSettings.TimeStepDuration);
    }

    private void WidenAll()
    {
        if (ShouldUseMultithreading && wideners.Count >= MinimumWideningsSideBySide)
            ParallelLooper!.ForLoop(0, wideners.Count, widen);
        else
        {
            for (var i = 0; i < wideners.Count; i++)
                Widen(i);
        }
    }

    private void Widen(int i) => wideners.Elements[i].WidenBoundingBox();
}

/// <summary>Something that widens a box of its own once the bounding boxes of a step are refreshed.</summary>
internal interface IBoxWidener
{
    /// <summary>Widens the box. Reads what no stage changes meanwhile, and writes nothing that another widener reads.</summary>
    void WidenBoundingBox();
}
