namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>A broad phase that sorts all entries along x and sweeps the sorted list. It cannot answer casts.</summary>
public class SortAndSweep1D : BroadPhase
{
    private const int SweepSegmentCount = 32;

    private readonly SweepList entries = new();
    private readonly Action<int> sweepSegment;

    public SortAndSweep1D()
    {
        sweepSegment = SweepSegment;
    }

    public SortAndSweep1D(IParallelLooper? parallelLooper)
        : this() => UseLooper(parallelLooper);

    public override void Add(BroadPhaseEntry entry)
    {
        base.Add(entry);
        SweepList.EnsureBoundingBox(entry);
        entries.Add(entry);
    }

    public override void Remove(BroadPhaseEntry entry)
    {
        base.Remove(entry);
        entries.Remove(entry);
    }

    protected override void UpdateSingleThreaded()
    {
        Overlaps.Clear();
        entries.Sort();
        Sweep(0, entries.Count);
    }

    protected override void UpdateMultithreaded()
    {
        Overlaps.Clear();
        entries.Sort();
        ParallelLooper!.ForLoop(0, SweepSegmentCount, sweepSegment);
    }

    private void SweepSegment(int segment)
    {
        var length = entries.Count / SweepSegmentCount;
        Sweep(length * segment, segment == SweepSegmentCount - 1 ? entries.Count : length * (segment + 1));
    }

    private void Sweep(int begin, int end)
    {
        for (var i = begin; i < end; i++)
        {
            for (var j = i; entries.MoveToNextOverlap(i, ref j); )
                TryToAddOverlap(entries[i].Item, entries[j].Item);
        }
    }
}
