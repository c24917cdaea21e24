using System.Runtime.CompilerServices;

namespace Kelvane.Collision2D.PathFinding.Location;

/// <summary>
/// The first of a list of triangles that contains a point, as testing them one by one in order finds it, but testing
/// only those whose bounds reach the point's cell of a grid.
/// </summary>
/// <remarks>
/// A triangle contains only points within its near box (<see cref="TriRef.NearBox"/>), so one whose box misses a cell
/// contains no point of it. Each cell lists the triangles whose boxes reach it in the order of the list, and so its
/// first that contains the point is the list's first. The cells are about as many as the triangles, but wider where
/// large triangles would fill too many of them.
/// </remarks>
internal sealed class TriangleGrid
{
    // A bound on the listed entries for each triangle, which widens the cells of meshes of long triangles.
    private const int EntriesPerTriangle = 8;

    private readonly List<TriRef> _triangles;
    private readonly long _minX,
        _minY,
        _endX,
        _endY;
    private readonly ulong _cellSize;
    private readonly int _columns;

    /// <summary>The positions in the list of the triangles of cell i: entries[firstAt[i]..firstAt[i + 1]].</summary>
    private readonly int[] _firstAt;
    private readonly int[] _entries;

    public TriangleGrid(List<TriRef> triangles)
    {
        _triangles = triangles;
        (_minX, _minY, _endX, _endY) = (long.MaxValue, long.MaxValue, long.MinValue, long.MinValue);
        foreach (var triangle in triangles)
        {
            if (NearBounds(triangle) is var (x, y, endX, endY))
                (_minX, _minY, _endX, _endY) = (
                    Math.Min(_minX, x),
                    Math.Min(_minY, y),
                    Math.Max(_endX, endX),
                    Math.Max(_endY, endY)
                );
        }
        if (_minX >= _endX)
        {
            (_firstAt, _entries) = ([0], []);
            return;
        }

        _cellSize = CellSize(triangles.Count);
        _columns = CellOf(_endX - 1, _minX) + 1;
        var cells = _columns * (CellOf(_endY - 1, _minY) + 1);
        var (firstAt, entries) = (new int[cells + 1], new int[(int)Entries(_cellSize)]);
        ForEachEntry((_, cell) => firstAt[cell + 1]++);
        for (var cell = 0; cell < cells; cell++)
            firstAt[cell + 1] += firstAt[cell];
        var filled = firstAt[..cells];
        ForEachEntry((position, cell) => entries[filled[cell]++] = position);
        (_firstAt, _entries) = (firstAt, entries);
    }

    /// <summary>The index of the first triangle of the list that contains the point, or −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FirstContaining(LVector2 pos)
    {
        if (pos._x < _minX || pos._x >= _endX || pos._y < _minY || pos._y >= _endY)
            return -1;
        var cell = CellOf(pos._y, _minY) * _columns + CellOf(pos._x, _minX);
        for (var entry = _firstAt[cell]; entry < _firstAt[cell + 1]; entry++)
        {
            var triangle = _triangles[_entries[entry]];
            if (triangle.Contain(pos))
                return triangle.index;
        }
        return -1;
    }

    /// <summary>The near box as [x, endX) × [y, endY) in raw units, or none when it holds no point.</summary>
    private static (long X, long Y, long EndX, long EndY)? NearBounds(TriRef triangle)
    {
        var box = triangle.NearBox;
        var (x, y, endX, endY) = (box.x._val, box.y._val, box.xMax._val, box.yMax._val);
        return x < endX && y < endY ? (x, y, endX, endY) : null;
    }

    /// <summary>
    /// The side of a square cell, a power of two: the smallest for which there are at most about as many cells as
    /// triangles and no more than <see cref="EntriesPerTriangle"/> entries for each.
    /// </summary>
    private ulong CellSize(int count)
    {
        var (width, height) = ((ulong)(_endX - _minX), (ulong)(_endY - _minY));
        var size = 1UL;
        while (size < 1UL << 63 && ((UInt128)(width / size + 1) * (height / size + 1) > (ulong)count))
            size <<= 1;
        while (size < 1UL << 63 && Entries(size) > (UInt128)count * EntriesPerTriangle)
            size <<= 1;
        return size;
    }

    /// <summary>The number of entries that cells of a size list.</summary>
    private UInt128 Entries(ulong size)
    {
        UInt128 entries = 0;
        foreach (var triangle in _triangles)
        {
            if (NearBounds(triangle) is var (x, y, endX, endY))
            {
                var columns = (UInt128)(CellOf(endX - 1, _minX, size) - CellOf(x, _minX, size) + 1);
                entries += columns * (ulong)(CellOf(endY - 1, _minY, size) - CellOf(y, _minY, size) + 1);
            }
        }
        return entries;
    }

    /// <summary>Calls an action with the position of each triangle and each cell that its box reaches.</summary>
    private void ForEachEntry(Action<int, int> action)
    {
        for (var position = 0; position < _triangles.Count; position++)
        {
            if (NearBounds(_triangles[position]) is not var (x, y, endX, endY))
                continue;
            var (lastColumn, lastRow) = (CellOf(endX - 1, _minX), CellOf(endY - 1, _minY));
            for (var row = CellOf(y, _minY); row <= lastRow; row++)
            {
                for (var column = CellOf(x, _minX); column <= lastColumn; column++)
                    action(position, row * _columns + column);
            }
        }
    }

    private int CellOf(long value, long min) => CellOf(value, min, _cellSize);

    /// <summary>The cell of a raw coordinate that is at least <paramref name="min"/>.</summary>
    /// <remarks>The difference wraps, but as a count from the minimum it is exact.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(long value, long min, ulong size) => (int)((ulong)(value - min) / size);
}
