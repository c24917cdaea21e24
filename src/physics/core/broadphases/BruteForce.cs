namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>A broad phase that tests every pair of entries. It cannot answer casts.</summary>
public class BruteForce : BroadPhase
{
    private readonly List<BroadPhaseEntry> entries = [];

    public override void Add(BroadPhaseEntry entry)
    {
        base.Add(entry);
        entries.Add(entry);
    }

    /// <summary>Does nothing for an entry that is not here.</summary>
    public override void Remove(BroadPhaseEntry entry)
    {
        if (entries.Remove(entry))
            base.Remove(entry);
    }

    // The plainest broad phase stays plain: looper or not, it tests its pairs in order on the stepping thread.
    protected override void UpdateMultithreaded() => UpdateSingleThreaded();

    protected override void UpdateSingleThreaded()
    {
        Overlaps.Clear();
        for (var i = 0; i < entries.Count; i++)
        {
            for (var j = i + 1; j < entries.Count; j++)
            {
                if (entries[i].boundingBox.Intersects(entries[j].boundingBox))
                    TryToAddOverlap(entries[i], entries[j]);
            }
        }
    }
}
