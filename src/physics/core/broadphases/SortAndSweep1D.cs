/*
 * Each update clears the overlaps, sorts the shared list, then sweeps it from every entry for
 * later partners. The multithreaded path splits the starting entries into segments with separate
 * outputs, joined in segment order to match the single-threaded order.
 */
namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>A broad phase that sorts all entries along x and sweeps the sorted list. It cannot answer casts.</summary>
public class SortAndSweep1D : BroadPhase
{
    private const int SweepSegmentCount = 32;

    private readonly SweepList entries = new();
    private readonly Action<int> sweepSegment;
    private readonly OverlapSlots overlapSlots = new();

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
        Sweep(0, entries.Count, Overlaps);
    }

    protected override void UpdateMultithreaded()
    {
        Overlaps.Clear();
        // Must finish before the loop starts, since all segments index the same sorted list.
        entries.Sort();
        overlapSlots.Prepare(SweepSegmentCount);
        ParallelLooper!.ForLoop(0, SweepSegmentCount, sweepSegment);
        overlapSlots.JoinInto(Overlaps);
    }

    private void SweepSegment(int segment)
    {
        var length = entries.Count / SweepSegmentCount;
        // The last segment takes the remainder: 100 entries give 31 segments of 3 and a last one
        // of 7; below 32 entries it sweeps everything.
        var end = segment == SweepSegmentCount - 1 ? entries.Count : length * (segment + 1);
        Sweep(length * segment, end, overlapSlots[segment]);
    }

    private void Sweep(int begin, int end, RawList<BroadPhaseOverlap> output)
    {
        for (var i = begin; i < end; i++)
        {
            // Only i stops at the segment's end; j may pass it, so pairs straddling a boundary are
            // found from their earlier entry.
            for (var j = i; entries.MoveToNextOverlap(i, ref j); )
                TryToAddOverlap(entries[i].Item, entries[j].Item, output);
        }
    }
}
