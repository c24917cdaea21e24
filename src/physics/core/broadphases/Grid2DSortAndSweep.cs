namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>A broad phase that spreads entries over a grid on the y-z plane, and sweeps each cell along x.</summary>
/// <remarks>
/// An entry whose box covers more than <see cref="MaximumCellsPerEntry"/> cells is listed in none: it is tested
/// against every other entry instead, after the pairs of the cells, so that a huge box costs a step in proportion to
/// the number of entries and not to its area.
/// </remarks>
public class Grid2DSortAndSweep : BroadPhase
{
    /// <summary>65,536 cells: a square of 2,048 units at the default cell size.</summary>
    internal const int MaximumCellsPerEntry = 1 << 16;

    private static Fix64 cellSizeInverse = F64.OneEighth;

    internal readonly SortedGrid2DSet cellSet = new();
    private readonly RawList<Grid2DEntry> entries = new();

    /// <summary>The entries too large for the cells, in the order of their rank.</summary>
    internal readonly RawList<Grid2DEntry> largeEntries = new();
    private readonly UnsafeResourcePool<Grid2DEntry> entryPool = new();
    private readonly OverlapSlots overlapSlots = new();
    private readonly RawList<CellRange> newCells = new();
    private readonly Action<int> updateEntry;
    private readonly Action<int> updateCell;
    private long nextRank;

    public Grid2DSortAndSweep()
    {
        updateEntry = UpdateEntry;
        updateCell = UpdateCell;
        QueryAccelerator = new Grid2DSortAndSweepQueryAccelerator(this);
    }

    public Grid2DSortAndSweep(IParallelLooper? parallelLooper)
        : this() => UseLooper(parallelLooper);

    /// <summary>
    /// The edge length of a cell, which must be positive. One value serves every grid of the process.
    /// </summary>
    public static Fix64 CellSize
    {
        get => Fix64.One / cellSizeInverse;
        set => cellSizeInverse = Fix64.One / value;
    }

    public override void Add(BroadPhaseEntry entry)
    {
        base.Add(entry);
        SweepList.EnsureBoundingBox(entry);
        var record = entryPool.Take();
        record.item = entry;
        record.rank = nextRank++;
        entries.Add(record);
        Place(record, ComputeCells(entry.boundingBox));
        cellSet.Flush();
    }

    public override void Remove(BroadPhaseEntry entry)
    {
        base.Remove(entry);
        for (var i = 0; i < entries.Count; i++)
        {
            var record = entries.Elements[i];
            if (record.item != entry)
                continue;
            entries.RemoveAt(i);
            Place(record, CellRange.Empty);
            cellSet.Flush();
            record.item = null!;
            entryPool.GiveBack(record);
            return;
        }
    }

    /// <summary>The cell of a point. Beyond the range of a number the outermost cells reach on for ever.</summary>
    internal static CellIndex ComputeCell(FixVector3 v) => new(ComputeCell(v.y), ComputeCell(v.z));

    internal static int ComputeCell(Fix64 coordinate) => (int)Fix64.Floor(Fix64.SafeMul(coordinate, cellSizeInverse));

    internal static CellRange ComputeCells(in BoundingBox box) => new(ComputeCell(box.Min), ComputeCell(box.Max));

    protected override void UpdateSingleThreaded()
    {
        lock (Locker)
        {
            Overlaps.Clear();
            for (var i = 0; i < entries.Count; i++)
                Place(entries.Elements[i], ComputeCells(entries.Elements[i].item.boundingBox));
            cellSet.Flush();
            for (var i = 0; i < cellSet.cells.Count + largeEntries.Count; i++)
                UpdateCell(i, Overlaps);
        }
    }

    protected override void UpdateMultithreaded()
    {
        lock (Locker)
        {
            Overlaps.Clear();
            // The cells are computed side by side, but entries move between them in the order of one thread.
            if (newCells.Capacity < entries.Count)
                newCells.Capacity = entries.Capacity;
            newCells.Count = entries.Count;
            ParallelLooper!.ForLoop(0, entries.Count, updateEntry);
            for (var i = 0; i < entries.Count; i++)
                Place(entries.Elements[i], newCells.Elements[i]);
            cellSet.Flush();
            var parts = cellSet.cells.Count + largeEntries.Count;
            overlapSlots.Prepare(parts);
            ParallelLooper.ForLoop(0, parts, updateCell);
            overlapSlots.JoinInto(Overlaps);
        }
    }

    private void UpdateEntry(int i) => newCells.Elements[i] = ComputeCells(entries.Elements[i].item.boundingBox);

    private void UpdateCell(int i) => UpdateCell(i, overlapSlots[i]);

    /// <summary>Finds the pairs of a cell, or for the parts past the cells, those of a large entry.</summary>
    private void UpdateCell(int part, RawList<BroadPhaseOverlap> output)
    {
        var cellCount = cellSet.cells.Count;
        if (part < cellCount)
            cellSet.cells.Elements[part].UpdateOverlaps(this, output);
        else
            UpdateLargeEntry(largeEntries.Elements[part - cellCount], output);
    }

    /// <summary>Pairs a large entry with each entry of the cells, and with each large entry of a later rank.</summary>
    private void UpdateLargeEntry(Grid2DEntry large, RawList<BroadPhaseOverlap> output)
    {
        ref var box = ref large.item.boundingBox;
        for (var i = 0; i < entries.Count; i++)
        {
            var other = entries.Elements[i];
            if ((!other.isLarge || other.rank > large.rank) && box.Intersects(other.item.boundingBox))
                TryToAddOverlap(large.item, other.item, output);
        }
    }

    /// <summary>Lists a record in the cells of its box, or among the large entries if there are too many.</summary>
    private void Place(Grid2DEntry record, CellRange cells)
    {
        var isLarge = cells.HasMoreCellsThan(MaximumCellsPerEntry);
        if (isLarge != record.isLarge)
        {
            var index = FindLarge(record.rank);
            if (isLarge)
                largeEntries.Insert(index, record);
            else
                largeEntries.RemoveAt(index);
            record.isLarge = isLarge;
        }
        Move(record, isLarge ? CellRange.Empty : cells);
    }

    /// <summary>The position of a rank among the large entries, or the position at which it belongs.</summary>
    private int FindLarge(long rank)
    {
        var (low, high) = (0, largeEntries.Count);
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (largeEntries.Elements[middle].rank < rank)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }

    /// <summary>Takes a record out of the cells it has left, then lists it in those it has entered.</summary>
    private void Move(Grid2DEntry record, CellRange cells)
    {
        if (cells == record.cells)
            return;
        foreach (var cell in record.cells)
        {
            if (!cells.Contains(cell))
                cellSet.Remove(cell, record);
        }
        foreach (var cell in cells)
        {
            if (!record.cells.Contains(cell))
                cellSet.Add(cell, record);
        }
        record.cells = cells;
    }
}
