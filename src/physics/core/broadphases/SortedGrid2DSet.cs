using System.Diagnostics.CodeAnalysis;

namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>The occupied cells of a grid, sorted so that their order never depends on history.</summary>
internal sealed class SortedGrid2DSet
{
    public readonly RawList<GridCell2D> cells = new();
    private readonly UnsafeResourcePool<GridCell2D> cellPool = new();

    public bool TryGetCell(CellIndex cellIndex, [NotNullWhen(true)] out GridCell2D? cell)
    {
        cell = TryGetIndex(cellIndex, out var index) ? cells.Elements[index] : null;
        return cell is not null;
    }

    public void Add(CellIndex cellIndex, Grid2DEntry entry)
    {
        if (!TryGetIndex(cellIndex, out var index))
        {
            var cell = cellPool.Take();
            cell.cellIndex = cellIndex;
            cells.Insert(index, cell);
        }
        cells.Elements[index].Add(entry.item, entry);
    }

    public void Remove(CellIndex cellIndex, Grid2DEntry entry)
    {
        if (!TryGetIndex(cellIndex, out var index))
            return;
        var cell = cells.Elements[index];
        cell.Remove(entry.item);
        if (cell.Count > 0)
            return;
        cells.RemoveAt(index);
        cellPool.GiveBack(cell);
    }

    /// <summary>Finds a cell's position, or the position at which it belongs.</summary>
    private bool TryGetIndex(CellIndex cellIndex, out int index)
    {
        index = 0;
        for (var high = cells.Count; index < high; )
        {
            var middle = (index + high) / 2;
            if (cells.Elements[middle].cellIndex.CompareTo(cellIndex) < 0)
                index = middle + 1;
            else
                high = middle;
        }
        return index < cells.Count && cells.Elements[index].cellIndex == cellIndex;
    }
}
