using System.Diagnostics.CodeAnalysis;

namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>The occupied cells of a grid, sorted so that their order never depends on history.</summary>
/// <remarks>
/// Cells are found through a map. New cells wait in a list, and emptied cells stay, until <see cref="Flush"/> sorts
/// the new ones in and drops the empty ones in one pass, so that an entry that spreads over many cells costs a step
/// in proportion to them, not to their number times the grid's.
/// </remarks>
internal sealed class SortedGrid2DSet
{
    public readonly RawList<GridCell2D> cells = new();
    private readonly Dictionary<CellIndex, GridCell2D> map = [];
    private readonly RawList<GridCell2D> added = new();
    private readonly RawList<GridCell2D> merged = new();
    private readonly UnsafeResourcePool<GridCell2D> cellPool = new();
    private bool anyEmptied;

    /// <summary>The smallest rectangle around the occupied cells as of the last flush; empty when there are none.</summary>
    public CellRange Bounds { get; private set; } = CellRange.Empty;

    public bool TryGetCell(CellIndex cellIndex, [NotNullWhen(true)] out GridCell2D? cell) =>
        map.TryGetValue(cellIndex, out cell) && cell.Count > 0;

    public void Add(CellIndex cellIndex, Grid2DEntry entry)
    {
        if (!map.TryGetValue(cellIndex, out var cell))
        {
            cell = cellPool.Take();
            cell.cellIndex = cellIndex;
            map.Add(cellIndex, cell);
            added.Add(cell);
        }
        cell.Add(entry.item, entry);
    }

    public void Remove(CellIndex cellIndex, Grid2DEntry entry)
    {
        if (!map.TryGetValue(cellIndex, out var cell))
            return;
        cell.Remove(entry.item);
        anyEmptied |= cell.Count == 0;
    }

    /// <summary>Brings the sorted list up to date with the cells added and emptied since the last flush.</summary>
    public void Flush()
    {
        if (added.Count == 0 && !anyEmptied)
            return;
        added.Elements.AsSpan(0, added.Count).Sort(CompareCells);
        merged.Clear();
        var (old, fresh) = (0, 0);
        while (old < cells.Count || fresh < added.Count)
        {
            var takeOld =
                fresh == added.Count
                || (old < cells.Count && cells.Elements[old].cellIndex.CompareTo(added.Elements[fresh].cellIndex) < 0);
            var cell = takeOld ? cells.Elements[old++] : added.Elements[fresh++];
            if (cell.Count > 0)
                merged.Add(cell);
            else
                Release(cell);
        }
        cells.Clear();
        cells.AddRange(merged);
        merged.Clear();
        added.Clear();
        anyEmptied = false;
        Bounds = Surround(cells);
    }

    private static readonly Comparison<GridCell2D> CompareCells = (a, b) => a.cellIndex.CompareTo(b.cellIndex);

    private void Release(GridCell2D cell)
    {
        map.Remove(cell.cellIndex);
        cellPool.GiveBack(cell);
    }

    private static CellRange Surround(RawList<GridCell2D> cells)
    {
        if (cells.Count == 0)
            return CellRange.Empty;
        var (min, max) = (cells.Elements[0].cellIndex, cells.Elements[0].cellIndex);
        for (var i = 1; i < cells.Count; i++)
        {
            var cell = cells.Elements[i].cellIndex;
            min = new(Math.Min(min.Y, cell.Y), Math.Min(min.Z, cell.Z));
            max = new(Math.Max(max.Y, cell.Y), Math.Max(max.Z, cell.Z));
        }
        return new(min, max);
    }
}
