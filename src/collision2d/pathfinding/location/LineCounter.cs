using System.Buffers;
using System.Runtime.CompilerServices;

namespace Kelvane.Collision2D.PathFinding.Location;

/// <summary>
/// Counts the triangles on each side of a line, and across it, for choosing a node's splitting line. The triangles
/// sit in a tree of boxes, so that a box wholly on one side of the line counts at once and only the boxes that the
/// line passes through are opened.
/// </summary>
/// <remarks>
/// A corner's side is the sign of the raw cross product, which is linear in the corner, so over a box it is least and
/// greatest at two of the box's corners. That holds while the product cannot wrap. The line runs through two of the
/// node's corners and the box lies within their bounds, so the product is twice the area of a triangle within a
/// rectangle of raw sides W and H, at most W·H: below 2^63 while neither side exceeds
/// <see cref="WidestExactExtent"/>, wherever the node lies. Wider nodes classify every triangle one by one. The counts,
/// and so the chosen line, are those of classifying every triangle.
/// </remarks>
internal sealed class LineCounter : IDisposable
{
    private const long WidestExactExtent = 3_000_000_000;

    private const int LeafSize = 8;

    // Rented, so that building a tree does not feed the collector a set of arrays at every node.
    private readonly Corners[] _corners;
    private readonly Box[] _boxes;
    private readonly int _count;
    private readonly bool _byBoxes;
    private int _boxCount;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public LineCounter(List<TriRef> tris)
    {
        _count = tris.Count;
        _corners = ArrayPool<Corners>.Shared.Rent(_count);
        for (var i = 0; i < _count; i++)
            _corners[i] = new Corners(tris[i].a, tris[i].b, tris[i].c);

        _byBoxes = WithinExactRange(_corners.AsSpan(0, _count));
        // Every leaf but a lone root holds at least half a leaf's worth, so there are at most half as many boxes.
        OpenLength = _byBoxes ? _count / (LeafSize / 4) + 1 : 0;
        _boxes = ArrayPool<Box>.Shared.Rent(OpenLength);
        if (!_byBoxes)
            return;
        var keys = ArrayPool<long>.Shared.Rent(_count);
        _boxCount = 1;
        Fill(0, 0, _count, keys);
        ArrayPool<long>.Shared.Return(keys);
    }

    public void Dispose()
    {
        ArrayPool<Corners>.Shared.Return(_corners);
        ArrayPool<Box>.Shared.Return(_boxes);
    }

    /// <summary>The length of the scratch that <see cref="ScoreIfAbove"/> needs.</summary>
    public int OpenLength { get; }

    /// <summary>
    /// The score of a line, or the least int when it divides nothing or cannot beat <paramref name="best"/>.
    /// </summary>
    /// <param name="open">Scratch of <see cref="OpenLength"/> entries, one for each caller at a time.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int ScoreIfAbove(int best, SplitPlane line, Span<int> open)
    {
        var counts = _byBoxes
            ? CountByBoxes(best, new LineSides(line), open)
            : CountOneByOne(best, new LineSides(line));
        var (left, right, total) = (counts.Left, counts.Right, _count);
        if (counts.Across < 0 || left == total || right == total)
            return int.MinValue;
        return Score(left, right, counts.Across);
    }

    private static int Score(int left, int right, int across) =>
        3 * Math.Min(left, right) - Math.Abs(left - right) - 2 * across;

    /// <summary>
    /// The score if no further triangle lies across and the rest balance the sides as far as they can.
    /// </summary>
    private static int BestReachableScore(in Counts counts, int total)
    {
        var larger = Math.Max(Math.Max(counts.Left, counts.Right), (total - counts.Across + 1) / 2);
        return Score(larger, total - counts.Across - larger, counts.Across);
    }

    private static bool WithinExactRange(ReadOnlySpan<Corners> corners)
    {
        var (minX, minY, maxX, maxY) = (long.MaxValue, long.MaxValue, long.MinValue, long.MinValue);
        foreach (var (a, b, c) in corners)
        {
            (minX, maxX) = (
                Math.Min(minX, Math.Min(a._x, Math.Min(b._x, c._x))),
                Math.Max(maxX, Math.Max(a._x, Math.Max(b._x, c._x)))
            );
            (minY, maxY) = (
                Math.Min(minY, Math.Min(a._y, Math.Min(b._y, c._y))),
                Math.Max(maxY, Math.Max(a._y, Math.Max(b._y, c._y)))
            );
        }
        // The differences wrap to their true, unsigned values.
        return (ulong)(maxX - minX) <= WidestExactExtent && (ulong)(maxY - minY) <= WidestExactExtent;
    }

    /// <summary>The plain count, which gives up as soon as the line cannot win.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Counts CountOneByOne(int best, LineSides sides)
    {
        var counts = new Counts();
        for (var start = 0; start < _count; start += 16)
        {
            Classify(sides, start, Math.Min(start + 16, _count), ref counts);
            if (BestReachableScore(counts, _count) <= best)
                return Counts.Hopeless;
        }
        return counts;
    }

    /// <summary>Opens the boxes that the line passes through, larger ones first, and counts the others whole.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Counts CountByBoxes(int best, LineSides sides, Span<int> open)
    {
        var counts = new Counts();
        var (next, end) = (0, 1);
        open[0] = 0;
        while (next < end)
        {
            ref readonly var box = ref _boxes[open[next++]];
            var side = sides.ClassifyBox(box.MinX, box.MinY, box.MaxX, box.MaxY);
            if (side != ESplitType.OnPlane)
                counts.Add(side, box.Count);
            else if (box.FirstChild < 0)
                Classify(sides, box.Start, box.Start + box.Count, ref counts);
            else
            {
                open[end++] = box.FirstChild;
                open[end++] = box.FirstChild + 1;
                continue;
            }
            if (BestReachableScore(counts, _count) <= best)
                return Counts.Hopeless;
        }
        return counts;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Classify(LineSides sides, int start, int end, ref Counts counts)
    {
        for (var i = start; i < end; i++)
        {
            ref readonly var tri = ref _corners[i];
            counts.Add(sides.Classify(tri.A, tri.B, tri.C), 1);
        }
    }

    /// <summary>Makes the box of the triangles in [start, end) and, when they are many, halves it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(int index, int start, int end, long[] keys)
    {
        ref var box = ref _boxes[index];
        (box.Start, box.Count, box.FirstChild) = (start, end - start, -1);
        (box.MinX, box.MinY, box.MaxX, box.MaxY) = (long.MaxValue, long.MaxValue, long.MinValue, long.MinValue);
        var (lowX, lowY, highX, highY) = (long.MaxValue, long.MaxValue, long.MinValue, long.MinValue);
        for (var i = start; i < end; i++)
        {
            var (a, b, c) = _corners[i];
            box.MinX = Math.Min(box.MinX, Math.Min(a._x, Math.Min(b._x, c._x)));
            box.MinY = Math.Min(box.MinY, Math.Min(a._y, Math.Min(b._y, c._y)));
            box.MaxX = Math.Max(box.MaxX, Math.Max(a._x, Math.Max(b._x, c._x)));
            box.MaxY = Math.Max(box.MaxY, Math.Max(a._y, Math.Max(b._y, c._y)));
            var (x, y) = (a._x + b._x + c._x, a._y + b._y + c._y);
            (lowX, lowY, highX, highY) = (Math.Min(lowX, x), Math.Min(lowY, y), Math.Max(highX, x), Math.Max(highY, y));
        }
        if (end - start <= LeafSize)
            return;

        // Halve at the median of the corners' centres along the box's longer side.
        var alongX = highX - lowX >= highY - lowY;
        for (var i = start; i < end; i++)
        {
            var (a, b, c) = _corners[i];
            keys[i] = alongX ? a._x + b._x + c._x : a._y + b._y + c._y;
        }
        var (middle, first) = (start + (end - start) / 2, _boxCount);
        PartitionAt(middle, start, end, keys);
        box.FirstChild = first;
        _boxCount += 2;
        Fill(first, start, middle, keys);
        Fill(first + 1, middle, end, keys);
    }

    /// <summary>Moves the triangles of [start, end) so that none before the middle has a greater key than any after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PartitionAt(int middle, int start, int end, long[] keys)
    {
        while (end - start > 1)
        {
            var pivot = MedianOf(keys[start], keys[start + (end - start) / 2], keys[end - 1]);
            var (i, j) = (start, end - 1);
            while (i <= j)
            {
                while (keys[i] < pivot)
                    i++;
                while (keys[j] > pivot)
                    j--;
                if (i > j)
                    break;
                (keys[i], keys[j]) = (keys[j], keys[i]);
                (_corners[i], _corners[j]) = (_corners[j], _corners[i]);
                (i, j) = (i + 1, j - 1);
            }
            // Now [start, j] holds no greater key than the pivot and [i, end) no lesser one.
            if (middle <= j)
                end = j + 1;
            else if (middle >= i)
                start = i;
            else
                return;
        }

        static long MedianOf(long a, long b, long c) => Math.Max(Math.Min(a, b), Math.Min(Math.Max(a, b), c));
    }

    private readonly record struct Corners(LVector2 A, LVector2 B, LVector2 C);

    private struct Box
    {
        public long MinX;
        public long MinY;
        public long MaxX;
        public long MaxY;
        public int Start;
        public int Count;

        /// <summary>The first of the two halves, which follow each other; −1 for a leaf.</summary>
        public int FirstChild;
    }

    private struct Counts
    {
        /// <summary>A line that cannot win, marked by a negative count.</summary>
        public static readonly Counts Hopeless = new() { Across = -1 };

        public int Left;
        public int Right;
        public int Across;

        /// <remarks>Without branches, as the sides of neighbouring triangles follow no pattern.</remarks>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(ESplitType side, int count)
        {
            Left += side == ESplitType.Left ? count : 0;
            Right += side == ESplitType.Right ? count : 0;
            Across += side == ESplitType.OnPlane ? count : 0;
        }
    }
}
