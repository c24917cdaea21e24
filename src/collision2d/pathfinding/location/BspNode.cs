using System.Buffers;
using System.Runtime.CompilerServices;

namespace Kelvane.Collision2D.PathFinding.Location;

/// <summary>
/// A region of a <see cref="BspTree"/>: a leaf to scan, or two halves on either side of a triangle's edge.
/// </summary>
public class BspNode
{
    public const int ChildCount = 2;

    private const int DeepestSplit = 20;

    // Small nodes are quicker alone, and so are levels of few elements.
    private const int TrianglesForWorkers = 1_000;
    private const int ElementsForWorkers = 1_000;

    // Counting distinct triangles without a set, while few are needed.
    private const int SmallDistinctCount = 16;
    private const int EdgesInABatch = 256;

    private static int _debugNodeId;

    /// <summary>The triangles and pieces of this region; inner nodes keep theirs too.</summary>
    public List<TriRef> tris = [];
    public BspNode[]? child;
    public int nodeId;
    public SplitPlane SplitPlane;

    /// <summary>A node with no more distinct triangles than this stays a leaf.</summary>
    public int minTriCount = 3;
    public int depth;

    public BspNode() => nodeId = Interlocked.Increment(ref _debugNodeId) - 1;

    /// <summary>A child, numbered once its whole tree is built.</summary>
    private BspNode(List<TriRef> tris, int depth) => (this.tris, this.depth) = (tris, depth);

    public bool IsLeaf => child is null;

    public BspNode? leftChild => child?[0];

    public BspNode? rightChild => child?[1];

    public int maxDepth
    {
        get => BspTree.maxDepth;
        set => BspTree.maxDepth = value;
    }

    public int maxDepthNodeId
    {
        get => BspTree.maxDepthNodeId;
        set => BspTree.maxDepthNodeId = value;
    }

    /// <summary>
    /// The first edge with the best score 3·min(L, R) − |L − R| − 2·S, where L, R and S count the triangles left of,
    /// right of and across it. When no edge divides anything, the default line, which has everything on its left.
    /// </summary>
    /// <remarks>The choice decides which triangle gets a point on a shared edge, so every edge must be tried.</remarks>
    public static SplitPlane PickSplittingPlane(List<TriRef> tris)
    {
        if (tris.Count == 0)
            return default;
        using var counter = new LineCounter(tris);

        // An edge near the middle sets a high bar first, so that most others are given up after a few boxes.
        var middle = NearestTheMiddle(tris);
        var bar = Scan(counter, (int.MinValue, -1), 3 * middle, 3 * middle + 3);

        // Then every edge, in batches that workers may take in any order, as each batch's best is merged in order.
        var batches = (3 * tris.Count + EdgesInABatch - 1) / EdgesInABatch;
        var bests = new (int Score, int At)[batches];
        if (tris.Count < TrianglesForWorkers)
        {
            for (var batch = 0; batch < batches; batch++)
                bests[batch] = ScanBatch(batch);
        }
        else
            HelpedLoop.Run(batches, batch => bests[batch] = ScanBatch(batch));

        var best = bar;
        foreach (var candidate in bests)
        {
            if (candidate.Score > best.Score || (candidate.Score == best.Score && candidate.At < best.At))
                best = candidate;
        }
        return best.At < 0 ? default : tris[best.At / 3].borders[best.At % 3];

        (int, int) ScanBatch(int batch) =>
            Scan(counter, bar, batch * EdgesInABatch, Math.Min(3 * tris.Count, (batch + 1) * EdgesInABatch));
    }

    /// <summary>
    /// The best of a bar and the edges numbered [start, end), three to a triangle: the highest score, and of those the
    /// lowest number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (int Score, int At) Scan(LineCounter counter, (int, int) bar, int start, int end)
    {
        var open = ArrayPool<int>.Shared.Rent(counter.OpenLength);
        var (best, bestAt) = bar;
        for (var candidate = start; candidate < end; candidate++)
        {
            if (candidate == bestAt || counter.IsRepeat(candidate))
                continue;
            // An earlier edge that ties wins, a later one must do better.
            var least = bestAt >= 0 && candidate < bestAt ? best - 1 : best;
            var score = counter.ScoreIfAbove(least, counter.Line(candidate), open);
            if (score > least)
                (best, bestAt) = (score, candidate);
        }
        ArrayPool<int>.Shared.Return(open);
        return (best, bestAt);
    }

    /// <summary>The element whose corners' centre is nearest to the centre of them all.</summary>
    /// <remarks>Wide sums, so that corners anywhere in the raw range neither wrap nor overflow.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NearestTheMiddle(List<TriRef> tris)
    {
        var (x, y) = (Int128.Zero, Int128.Zero);
        foreach (var tri in tris)
            (x, y) = (x + SumX(tri), y + SumY(tri));
        (x, y) = (x / tris.Count, y / tris.Count);
        var (nearest, distance) = (0, Int128.MaxValue);
        for (var i = 0; i < tris.Count; i++)
        {
            var away = Int128.Abs(SumX(tris[i]) - x) + Int128.Abs(SumY(tris[i]) - y);
            if (away < distance)
                (nearest, distance) = (i, away);
        }
        return nearest;

        static Int128 SumX(TriRef tri) => (Int128)tri.a._x + tri.b._x + tri.c._x;
        static Int128 SumY(TriRef tri) => (Int128)tri.a._y + tri.b._y + tri.c._y;
    }

    /// <summary>Builds the subtree of a region. Its nodes are numbered as if each had split before the next was made.</summary>
    public void Init(List<TriRef> tris, int depth)
    {
        (this.tris, this.depth) = (tris, depth);
        var created = SplitLevelByLevel();
        var next = Interlocked.Add(ref _debugNodeId, created) - created;
        Number(this, ref next);
    }

    /// <summary>
    /// Splits this node, then all of its children, then theirs. The nodes of a level are independent, so they may be
    /// split on any threads in any order.
    /// </summary>
    /// <returns>The number of nodes made.</returns>
    private int SplitLevelByLevel()
    {
        var (level, created) = (new List<BspNode> { this }, 0);
        while (level.Count > 0)
        {
            var elements = 0;
            foreach (var node in level)
                elements += node.tris.Count;
            if (level.Count > 1 && elements >= ElementsForWorkers)
                HelpedLoop.Run(level.Count, i => level[i].SplitOnce());
            else
                level.ForEach(node => node.SplitOnce());

            var below = new List<BspNode>(2 * level.Count);
            foreach (var node in level)
            {
                if (node.child is { } children)
                    below.AddRange(children);
            }
            (level, created) = (below, created + below.Count);
        }
        return created;
    }

    /// <summary>
    /// Gives a subtree's new nodes the numbers of building it one node at a time: a node's two children one after the
    /// other, then the left child's subtree, then the right's. Records the deepest node as it goes.
    /// </summary>
    private static void Number(BspNode node, ref int next)
    {
        if (BspTree.maxDepth < node.depth)
            (BspTree.maxDepth, BspTree.maxDepthNodeId) = (node.depth, node.nodeId);
        if (node.child is not { } children)
            return;
        (children[0].nodeId, children[1].nodeId) = (next, next + 1);
        next += 2;
        Number(children[0], ref next);
        Number(children[1], ref next);
    }

    /// <summary>Chooses the line and shares the elements out to two children, which are left unnumbered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SplitOnce()
    {
        if (depth > DeepestSplit || !HasMoreDistinctThan(tris, minTriCount))
            return;

        SplitPlane = PickSplittingPlane(tris);
        var sides = new LineSides(SplitPlane);
        List<TriRef> left = [],
            right = [];
        foreach (var tri in tris)
        {
            var side = sides.Classify(tri.a, tri.b, tri.c);
            if (side == ESplitType.OnPlane)
                SplitTri(left, right, tri);
            else
                (side == ESplitType.Left ? left : right).Add(tri);
        }
        child = [new BspNode(left, depth + 1), new BspNode(right, depth + 1)];
    }

    /// <summary>Whether the elements belong to more than <paramref name="count"/> mesh triangles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool HasMoreDistinctThan(List<TriRef> tris, int count)
    {
        if (count >= SmallDistinctCount)
            return tris.DistinctBy(tri => tri.index).Skip(count).Any();
        Span<int> seen = stackalloc int[SmallDistinctCount];
        var found = 0;
        foreach (var tri in tris)
        {
            if (seen[..found].Contains(tri.index))
                continue;
            if (found >= count)
                return true;
            seen[found++] = tri.index;
        }
        return false;
    }

    /// <summary>
    /// The index of the triangle that contains a point, or −1. A point on a splitting line goes left.
    /// </summary>
    public int GetTriangle(LVector2 pos) =>
        child is null
            ? TriRef.FirstContaining(tris, pos)
            : child[SideOf(pos) == ESplitType.Right ? 1 : 0].GetTriangle(pos);

    /// <summary>Adds the one or two triangles of a clipped polygon.</summary>
    private static void AddPieces(List<TriRef> pieces, List<LVector2> polygon, TriRef whole)
    {
        for (var i = 2; i < Math.Min(polygon.Count, 4); i++)
        {
            var (a, b, c) = (polygon[0], polygon[i - 1], polygon[i]);
            if (a != b && b != c && c != a)
                pieces.Add(new TriRef(a, b, c, whole));
        }
    }

    private ESplitType SideOf(LVector2 point) => SplitPlane.ClassifyPointToPlane(SplitPlane, point);

    /// <summary>Clips the corner loop of a straddling triangle to each side of the line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SplitTri(List<TriRef> lTris, List<TriRef> rTris, TriRef tri)
    {
        List<LVector2> lVerts = [],
            rVerts = [];
        var (previous, previousSide) = (tri.c, SideOf(tri.c));
        for (var corner = 0; corner < 3; corner++)
        {
            var (current, side) = (tri[corner], SideOf(tri[corner]));
            if (side != ESplitType.OnPlane)
                Arrive(current, side);
            else if (previousSide != ESplitType.OnPlane)
                Close(PolygonOn(previousSide), current);
            (previous, previousSide) = (current, side);
        }
        AddPieces(lTris, lVerts, tri);
        AddPieces(rTris, rVerts, tri);

        List<LVector2> PolygonOn(ESplitType side) => side == ESplitType.Left ? lVerts : rVerts;

        void Arrive(LVector2 point, ESplitType side)
        {
            var polygon = PolygonOn(side);
            if (previousSide == ESplitType.OnPlane)
            {
                if (polygon.Count == 0 || polygon[^1] != previous)
                    polygon.Add(previous);
            }
            else if (previousSide != side)
            {
                var crossing = SplitPlane.GetIntersectPoint(previous, point, SplitPlane.a, SplitPlane.b);
                lVerts.Add(crossing);
                rVerts.Add(crossing);
            }
            polygon.Add(point);
        }

        static void Close(List<LVector2> polygon, LVector2 pointOnLine)
        {
            if (polygon.Count != 3 || polygon[0] != pointOnLine)
                polygon.Add(pointOnLine);
        }
    }
}
