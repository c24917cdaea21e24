namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>A broad phase that spreads entries over a grid on the y-z plane, and sweeps each cell along x.</summary>
public class Grid2DSortAndSweep : BroadPhase
{
    private static Fix64 cellSizeInverse = F64.OneEighth;

    internal readonly SortedGrid2DSet cellSet = new();
    private readonly RawList<Grid2DEntry> entries = new();
    private readonly UnsafeResourcePool<Grid2DEntry> entryPool = new();
    private readonly OverlapSlots overlapSlots = new();
    private readonly RawList<CellRange> newCells = new();
    private readonly Action<int> updateEntry;
    private readonly Action<int> updateCell;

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
        entries.Add(record);
        Place(record, ComputeCells(entry.boundingBox));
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
            record.item = null!;
            entryPool.GiveBack(record);
            return;
        }
    }

    internal static CellIndex ComputeCell(FixVector3 v) =>
        new((int)Fix64.Floor(v.y * cellSizeInverse), (int)Fix64.Floor(v.z * cellSizeInverse));

    internal static CellRange ComputeCells(in BoundingBox box) => new(ComputeCell(box.Min), ComputeCell(box.Max));

    protected override void UpdateSingleThreaded()
    {
        lock (Locker)
        {
            Overlaps.Clear();
            for (var i = 0; i < entries.Count; i++)
                Place(entries.Elements[i], ComputeCells(entries.Elements[i].item.boundingBox));
            for (var i = 0; i < cellSet.cells.Count; i++)
                cellSet.cells.Elements[i].UpdateOverlaps(this, Overlaps);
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
            overlapSlots.Prepare(cellSet.cells.Count);
            ParallelLooper.ForLoop(0, cellSet.cells.Count, updateCell);
            overlapSlots.JoinInto(Overlaps);
        }
    }

    private void UpdateEntry(int i) => newCells.Elements[i] = ComputeCells(entries.Elements[i].item.boundingBox);

    private void UpdateCell(int i) => cellSet.cells.Elements[i].UpdateOverlaps(this, overlapSlots[i]);

    /// <summary>Takes a record out of the cells it has left, then lists it in those it has entered.</summary>
    private void Place(Grid2DEntry record, CellRange cells)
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
