using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>Two subtrees to test against each other; the same one twice stands for the pairs inside it.</summary>
internal readonly record struct NodePair(int A, int B);

internal sealed partial class HierarchyTree
{
    /// <summary>
    /// Reports the intersecting leaves of a node pair, depth first: inside A, inside B, then between them.
    /// </summary>
    public void FindOverlaps(NodePair start, BroadPhase owner, RawList<BroadPhaseOverlap> output)
    {
        var nodes = this.nodes;
        var stack = new WalkStack<NodePair>(stackalloc NodePair[StackSize]);

        // Leaves are reported in runs, so that their entries can be fetched while the walk goes on.
        Span<NodePair> found = stackalloc NodePair[32];
        int foundCount = 0;
        stack.Push(start);
        while (stack.TryPop(out var pair))
        {
            if (nodes[pair.A].Element is not { } entryA || nodes[pair.B].Element is not { } entryB)
            {
                PushChildPairs(nodes, pair, ref stack);
                continue;
            }
            CacheHint.Prefetch(entryA, lines: 10);
            CacheHint.Prefetch(entryB, lines: 10);
            found[foundCount++] = pair;
            if (foundCount == found.Length)
            {
                Report(found, owner, output);
                foundCount = 0;
            }
        }
        stack.Dispose();
        Report(found[..foundCount], owner, output);
    }

    /// <summary>
    /// Walks the top levels of <see cref="FindOverlaps"/>, and lists the independent pairs that remain, in the order
    /// in which the walk of the whole would reach them.
    /// </summary>
    public void CollectOverlapRoots(NodePair pair, int levels, RawList<NodePair> output)
    {
        if (levels == 0 || (nodes[pair.A].IsLeaf && (nodes[pair.B].IsLeaf || levels > 1)))
            output.Add(pair);
        else
        {
            var children = new WalkStack<NodePair>(stackalloc NodePair[4]);
            PushChildPairs(nodes, pair, ref children);
            while (children.TryPop(out var child))
                CollectOverlapRoots(child, levels - 1, output);
        }
    }

    /// <summary>
    /// Appends the entries whose boxes the query meets. The root itself is not tested, even as a leaf.
    /// </summary>
    public void Query<TQuery>(TQuery query, IList<BroadPhaseEntry> output)
        where TQuery : struct, IBoxQuery
    {
        if (Root == None)
            return;
        using var stack = new WalkStack<int>(stackalloc int[StackSize]);
        stack.Push(Root);
        while (stack.TryPop(out var index))
        {
            ref var node = ref nodes[index];
            if (node.Element is { } entry)
            {
                output.Add(entry);
                continue;
            }
            if (query.Meets(ref nodes[node.ChildB].Box))
                stack.Push(node.ChildB);
            if (query.Meets(ref nodes[node.ChildA].Box))
                stack.Push(node.ChildA);
        }
    }

    /// <summary>Every node with its rebuild threshold, parents first and side A before side B. For diagnostics.</summary>
    public IEnumerable<(BoundingBox Box, int Depth, bool IsLeaf, Fix64 Threshold)> Describe()
    {
        var stack = new Stack<(int Index, int Depth)>();
        if (Root != None)
            stack.Push((Root, 0));
        while (stack.TryPop(out var top))
        {
            var node = nodes[top.Index];
            yield return (node.Box, top.Depth, node.IsLeaf, node.MaximumVolume);
            if (node.IsLeaf)
                continue;
            stack.Push((node.ChildB, top.Depth + 1));
            stack.Push((node.ChildA, top.Depth + 1));
        }
    }

    /// <summary>
    /// The rebuild thresholds of the released nodes, in the order in which insertions will take them. For diagnostics.
    /// </summary>
    public IEnumerable<Fix64> PooledThresholds()
    {
        foreach (var index in nodePool)
            yield return nodes[index].MaximumVolume;
    }

    private void Report(ReadOnlySpan<NodePair> leaves, BroadPhase owner, RawList<BroadPhaseOverlap> output)
    {
        foreach (var pair in leaves)
            owner.TryToAddOverlap(nodes[pair.A].Element!, nodes[pair.B].Element!, output);
    }

    // Pushes in reverse, so that the pairs are popped in visiting order.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushChildPairs(Node[] nodes, NodePair pair, ref WalkStack<NodePair> stack)
    {
        ref var a = ref nodes[pair.A];
        ref var b = ref nodes[pair.B];
        if (pair.A == pair.B)
        {
            PushIfIntersecting(nodes, a.ChildA, a.ChildB, ref stack);
            if (!nodes[a.ChildB].IsLeaf)
                stack.Push(new NodePair(a.ChildB, a.ChildB));
            if (!nodes[a.ChildA].IsLeaf)
                stack.Push(new NodePair(a.ChildA, a.ChildA));
        }
        else if (a.IsLeaf)
        {
            PushIfIntersecting(nodes, pair.A, b.ChildB, ref stack);
            PushIfIntersecting(nodes, pair.A, b.ChildA, ref stack);
        }
        else if (b.IsLeaf)
        {
            PushIfIntersecting(nodes, a.ChildB, pair.B, ref stack);
            PushIfIntersecting(nodes, a.ChildA, pair.B, ref stack);
        }
        else
        {
            PushIfIntersecting(nodes, a.ChildB, b.ChildB, ref stack);
            PushIfIntersecting(nodes, a.ChildB, b.ChildA, ref stack);
            PushIfIntersecting(nodes, a.ChildA, b.ChildB, ref stack);
            PushIfIntersecting(nodes, a.ChildA, b.ChildA, ref stack);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushIfIntersecting(Node[] nodes, int a, int b, ref WalkStack<NodePair> stack)
    {
        if (Intersect(nodes[a].Box, nodes[b].Box))
            stack.Push(new NodePair(a, b));
    }
}
