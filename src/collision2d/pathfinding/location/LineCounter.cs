using System.Buffers;
using System.Numerics;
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
/// <para>
/// Neighbours give each shared edge twice, once each way, and an edge that an earlier one repeats cannot win, as a tie
/// goes to the earlier: see <see cref="IsRepeat"/>.
/// </para>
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

    /// <summary>The elements' borders, three to an element: the candidate lines.</summary>
    private readonly SplitPlane[] _lines;

    /// <summary>One for each line: 1 where an earlier line is sure to score the same.</summary>
    private readonly byte[] _repeats;
    private int _boxCount;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public LineCounter(List<TriRef> tris)
    {
        _count = tris.Count;
        _corners = ArrayPool<Corners>.Shared.Rent(_count);
        _lines = ArrayPool<SplitPlane>.Shared.Rent(3 * _count);
        for (var i = 0; i < _count; i++)
        {
            var tri = tris[i];
            _corners[i] = new Corners(tri.a, tri.b, tri.c);
            tri.borders.AsSpan(0, 3).CopyTo(_lines.AsSpan(3 * i, 3));
        }

        _byBoxes = WithinExactRange(_corners.AsSpan(0, _count));
        _repeats = ArrayPool<byte>.Shared.Rent(3 * _count);
        MarkRepeats(_byBoxes ? ShortestLineThatNoElementLiesOn() : long.MaxValue);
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
        ArrayPool<SplitPlane>.Shared.Return(_lines);
        ArrayPool<byte>.Shared.Return(_repeats);
    }

    /// <summary>A candidate line, by its number: three times its element's place, plus its place among the borders.</summary>
    public SplitPlane Line(int number) => _lines[number];

    /// <summary>Whether an earlier candidate, the same line or the same the other way, is sure to score the same.</summary>
    public bool IsRepeat(int number) => _repeats[number] != 0;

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

    /// <summary>
    /// Marks each edge whose line an earlier edge gives too, or gives the other way while the line is at least
    /// <paramref name="shortestReversible"/> raw units long along x or y.
    /// </summary>
    /// <remarks>
    /// The same line classifies alike. The reverse negates every raw cross product exactly, so it swaps left and right,
    /// except for an element with every corner on the line, which counts left either way; with none such, the counts
    /// swap and the score is the same.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkRepeats(long shortestReversible)
    {
        var mask = (int)BitOperations.RoundUpToPowerOf2((uint)(6 * _count)) - 1;
        // Each slot holds an edge's number plus one, or 0 when free.
        var slots = ArrayPool<int>.Shared.Rent(mask + 1);
        Array.Clear(slots, 0, mask + 1);
        for (var edge = 0; edge < 3 * _count; edge++)
        {
            var (p, q) = (_lines[edge].a, _lines[edge].b);
            // Beyond the exact range differences may wrap, and then no line is reversible.
            var reversible =
                shortestReversible < long.MaxValue
                && Math.Max(Math.Abs(q._x - p._x), Math.Abs(q._y - p._y)) >= shortestReversible;
            var slot = Find(slots, mask, p, q);
            _repeats[edge] = (byte)(slots[slot] != 0 || (reversible && slots[Find(slots, mask, q, p)] != 0) ? 1 : 0);
            if (slots[slot] == 0)
                slots[slot] = edge + 1;
        }
        ArrayPool<int>.Shared.Return(slots);
    }

    /// <summary>The slot of the line from p to q, or the free slot where it would go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Find(int[] slots, int mask, LVector2 p, LVector2 q)
    {
        var hash = (ulong)p._x * 0x9E3779B97F4A7C15 ^ (ulong)p._y * 0xC2B2AE3D27D4EB4F;
        hash ^= (ulong)q._x * 0x165667B19E3779F9 ^ (ulong)q._y * 0xD6E8FEB86659FD93;
        for (var slot = (int)(hash >> 33) & mask; ; slot = (slot + 1) & mask)
        {
            if (slots[slot] == 0)
                return slot;
            ref readonly var line = ref _lines[slots[slot] - 1];
            if (line.a._x == p._x && line.a._y == p._y && line.b._x == q._x && line.b._y == q._y)
                return slot;
        }
    }

    /// <summary>
    /// The least length along x or y, in raw units, that keeps every element off a line: a line that long has none of
    /// them with all three corners on it. The greatest value of a long when some element has no area.
    /// </summary>
    /// <remarks>
    /// Let an element's corners be u, v, w, with s = v − u, t = w − u and a line's direction D. On the line means that
    /// each corner's raw cross product with D is less than P = <see cref="LFloat.Precision"/> either way, so D × s and
    /// D × t are less than 2P either way. In the plane (s × t)·D = (D × t)·s − (D × s)·t, so, in the largest component,
    /// |s × t|·|D| &lt; 2P·(|s| + |t|). A line with |D| ≥ 2P·(|s| + |t|) / |s × t| for every element has none on it.
    /// Exact within <see cref="WidestExactExtent"/>: |s × t| is at most W·H, and 2P·(|s| + |t|) is far below 2^63.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long ShortestLineThatNoElementLiesOn()
    {
        var shortest = 1L;
        for (var i = 0; i < _count; i++)
        {
            var (a, b, c) = _corners[i];
            var (sx, sy, tx, ty) = (b._x - a._x, b._y - a._y, c._x - a._x, c._y - a._y);
            var area = Math.Abs(sx * ty - sy * tx);
            if (area == 0)
                return long.MaxValue;
            var reach =
                2 * LFloat.Precision * (Math.Max(Math.Abs(sx), Math.Abs(sy)) + Math.Max(Math.Abs(tx), Math.Abs(ty)));
            shortest = Math.Max(shortest, (reach - 1) / area + 1);
        }
        return shortest;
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
