namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>The index of a cell of the grid on the y-z plane.</summary>
internal readonly record struct CellIndex(int Y, int Z) : IComparable<CellIndex>
{
    public int GetSortingHash() => Y * 15485863 + Z * 32452843;

    /// <summary>The order in which cells are swept: by sorting hash, and by coordinates where hashes collide.</summary>
    public int CompareTo(CellIndex other) =>
        (GetSortingHash(), Y, Z).CompareTo((other.GetSortingHash(), other.Y, other.Z));

    public override int GetHashCode() => GetSortingHash();

    public override string ToString() => FormattableString.Invariant($"{{{Y}, {Z}}}");
}

/// <summary>A rectangle of cells, both corners included.</summary>
internal readonly record struct CellRange(CellIndex Min, CellIndex Max)
{
    public static readonly CellRange Empty = new(new CellIndex(0, 0), new CellIndex(-1, -1));

    public bool Contains(CellIndex cell) => cell.Y >= Min.Y && cell.Y <= Max.Y && cell.Z >= Min.Z && cell.Z <= Max.Z;

    /// <summary>Whether the rectangle holds more than <paramref name="limit"/> cells; an empty one holds none.</summary>
    public bool HasMoreCellsThan(int limit)
    {
        var (rows, columns) = ((long)Max.Y - Min.Y + 1, (long)Max.Z - Min.Z + 1);
        return rows > 0 && columns > 0 && (rows > limit || columns > limit || rows * columns > limit);
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Visits the cells with y in the outer loop.</summary>
    public struct Enumerator(CellRange range)
    {
        private long y = range.Min.Y;
        private long z = range.Min.Z - 1L;

        public readonly CellIndex Current => new((int)y, (int)z);

        public bool MoveNext()
        {
            if (++z > range.Max.Z)
                (y, z) = (y + 1, range.Min.Z);
            return y <= range.Max.Y && z <= range.Max.Z;
        }
    }
}

/// <summary>An entry of the grid, with the cells it is listed in.</summary>
internal sealed class Grid2DEntry
{
    public BroadPhaseEntry item = null!;
    public CellRange cells = CellRange.Empty;

    /// <summary>The order in which entries were added, which orders the large ones.</summary>
    public long rank;

    /// <summary>Whether the entry's box covers too many cells to be listed in them; it is then in none.</summary>
    public bool isLarge;
}

/// <summary>The entries whose boxes reach into one cell.</summary>
internal sealed class GridCell2D : SweepList
{
    public CellIndex cellIndex;

    /// <summary>
    /// Reports the pairs that this cell owns: those for which it is the first shared cell in y and z.
    /// </summary>
    public void UpdateOverlaps(Grid2DSortAndSweep owner, RawList<BroadPhaseOverlap> output)
    {
        Sort();
        for (var i = 0; i < Count; i++)
        {
            for (var j = i; MoveToNextOverlap(i, ref j); )
            {
                var (a, b) = (this[i].Placement!.cells, this[j].Placement!.cells);
                var ownY = Math.Min(Math.Max(a.Min.Y, b.Min.Y), b.Max.Y);
                var ownZ = Math.Min(Math.Max(a.Min.Z, b.Min.Z), b.Max.Z);
                if (cellIndex == new CellIndex(ownY, ownZ))
                    owner.TryToAddOverlap(this[i].Item, this[j].Item, output);
            }
        }
    }

    public override string ToString() => FormattableString.Invariant($"{cellIndex}: {Count}");
}
