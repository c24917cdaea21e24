using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Core.BroadPhases;

/// <summary>The binary tree of bounding boxes behind a <see cref="DynamicHierarchy"/>.</summary>
/// <remarks>
/// The shape of the tree decides the order of the overlaps, and so every later bit of the simulation. Each tie-break
/// and each visiting order here is therefore part of what peers must agree on. No walk recurses on the tree's depth:
/// equal boxes inserted one after another form a chain.
/// </remarks>
internal sealed partial class HierarchyTree
{
    public const int None = -1;
    private const int StackSize = 64;
    private const int InitialPoolCount = 10;

    // Internal nodes that rebuilds have released, first in first out. They keep their rebuild threshold, and an
    // insertion inherits it, so the pool's history is part of the tree's state and cannot be shared between trees.
    private readonly Queue<int> nodePool = new();

    // Slots that come back as brand-new nodes.
    private readonly Stack<int> freeSlots = new();
    private SortItem[] rebuildLeaves = [];
    private Node[] nodes = new Node[2 * InitialPoolCount];
    private int slotCount;

    public HierarchyTree()
    {
        for (var i = 0; i < InitialPoolCount; i++)
            nodePool.Enqueue(NewNode());
    }

    public int Root { get; private set; } = None;

    public bool HasInternalRoot => Root != None && !nodes[Root].IsLeaf;

    /// <summary>How many subtrees have been rebuilt. For diagnostics.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>The volume of a box, saturating: the extents of a box wider than the range of a number too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Fix64 VolumeOf(in BoundingBox box)
    {
        var extent = ExtentOf(box);
        return Fix64.SafeMul(Fix64.SafeMul(extent.x, extent.y), extent.z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static FixVector3 ExtentOf(in BoundingBox box) =>
        new(
            Fix64.SafeSub(box.Max.x, box.Min.x),
            Fix64.SafeSub(box.Max.y, box.Min.y),
            Fix64.SafeSub(box.Max.z, box.Min.z)
        );

    /// <summary>Walks down into whichever child grows less, and pairs the entry with the leaf it ends at.</summary>
    public void Insert(BroadPhaseEntry entry)
    {
        var leaf = NewNode();
        nodes[leaf].Element = entry;
        nodes[leaf].Box = entry.boundingBox;
        if (Root == None)
        {
            Root = leaf;
            return;
        }

        // Taken first, since it may move the array that the walk holds references into.
        var joint = TakeInternalNode();
        if (nodes[Root].IsLeaf)
        {
            Join(joint, Root, leaf);
            Root = joint;
            return;
        }

        ref var node = ref nodes[Root];
        node.Box = Merge(entry.boundingBox, node.Box);
        node.CurrentVolume = VolumeOf(node.Box);
        while (true)
        {
            var mergedA = Merge(nodes[node.ChildA].Box, entry.boundingBox);
            var mergedB = Merge(nodes[node.ChildB].Box, entry.boundingBox);
            var (volumeA, volumeB) = (VolumeOf(mergedA), VolumeOf(mergedB));
            var toA = volumeA - VolumeOf(nodes[node.ChildA].Box) < volumeB - VolumeOf(nodes[node.ChildB].Box);
            ref var child = ref toA ? ref node.ChildA : ref node.ChildB;
            if (nodes[child].IsLeaf)
            {
                Join(joint, toA ? child : leaf, toA ? leaf : child);
                child = joint;
                return;
            }
            node = ref nodes[child];
            (node.Box, node.CurrentVolume) = toA ? (mergedA, volumeA) : (mergedB, volumeB);
        }
    }

    /// <summary>
    /// Removes an entry's leaf; its sibling takes the parent's place. Boxes shrink at the next refit.
    /// </summary>
    /// <param name="entry">The entry to look for.</param>
    /// <param name="onlyNearItsBox">Skips subtrees that miss the entry's box, and so fails if it has moved far.</param>
    public bool Remove(BroadPhaseEntry entry, bool onlyNearItsBox)
    {
        if (Root == None)
            return false;
        using var stack = new WalkStack<(int Node, int Parent, int Grandparent)>(stackalloc (int, int, int)[StackSize]);
        stack.Push((Root, None, None));
        while (stack.TryPop(out var path))
        {
            ref var node = ref nodes[path.Node];
            if (node.Element == entry)
            {
                Unlink(path.Node, path.Parent, path.Grandparent);
                return true;
            }
            if (node.IsLeaf)
                continue;
            if (!onlyNearItsBox || Intersect(nodes[node.ChildB].Box, entry.boundingBox))
                stack.Push((node.ChildB, path.Node, path.Parent));
            if (!onlyNearItsBox || Intersect(nodes[node.ChildA].Box, entry.boundingBox))
                stack.Push((node.ChildA, path.Node, path.Parent));
        }
        return false;
    }

    /// <summary>
    /// Brings a subtree's boxes up to date, rebuilding whatever had outgrown its threshold by the last refit.
    /// </summary>
    public void Refit(int subtree) => Refit(subtree, overgrown: null);

    /// <summary>
    /// Brings a subtree's boxes up to date. Given a list, it does not rebuild what has outgrown its threshold but
    /// notes it there, in the order in which it would have rebuilt it. Subtrees that share no node can be refitted so
    /// side by side; <see cref="Rebuild"/> then takes the noted nodes in turn.
    /// </summary>
    /// <remarks>
    /// A rebuild draws nodes from the pool and leaves others in it, so only rebuilds in the order of one thread leave
    /// the pool, and the thresholds that insertions inherit from it, as one thread does. An overgrown node that is only
    /// noted gets the box of its leaves, which is the box its rebuild gives it.
    /// </remarks>
    public void Refit(int subtree, RawList<int>? overgrown)
    {
        var nodes = this.nodes;
        using var stack = new WalkStack<int>(stackalloc int[StackSize]);
        stack.Push(subtree);
        while (stack.TryPop(out var index))
        {
            // A complemented index is a node whose children are done.
            if (index < 0)
            {
                FitToChildren(ref nodes[~index]);
                continue;
            }
            ref var node = ref nodes[index];
            if (node.Element is { } entry)
                node.Box = entry.boundingBox;
            else if (!node.IsOvergrown)
            {
                stack.Push(~index);
                stack.Push(node.ChildB);
                stack.Push(node.ChildA);
            }
            else if (overgrown is null)
                Rebuild(index);
            else
            {
                overgrown.Add(index);
                FitToLeaves(index);
            }
        }
    }

    /// <summary>
    /// Lists, in the order of a walk of the whole, the subtrees just below the split depth and the overgrown nodes
    /// above it, which can be refitted independently.
    /// </summary>
    public void CollectRefitRoots(int index, int levels, RawList<int> output)
    {
        ref var node = ref nodes[index];
        if (levels == 0 || node.IsOvergrown)
            output.Add(index);
        else if (node.IsLeaf)
            return;
        else
        {
            CollectRefitRoots(node.ChildA, levels - 1, output);
            CollectRefitRoots(node.ChildB, levels - 1, output);
        }
    }

    /// <summary>Refits the levels above the subtrees of <see cref="CollectRefitRoots"/>.</summary>
    public void PostRefit(int index, int levels)
    {
        ref var node = ref nodes[index];
        if (node.Element is { } entry)
        {
            node.Box = entry.boundingBox;
            return;
        }
        if (levels > 1)
        {
            PostRefit(node.ChildA, levels - 1);
            PostRefit(node.ChildB, levels - 1);
        }
        FitToChildren(ref node);
    }

    /// <summary>Rebuilds the subtree of an internal node, which keeps its place, by median splits.</summary>
    /// <remarks>One thread at a time: rebuilds share the pool, whose order is part of the tree's state.</remarks>
    public void Rebuild(int index)
    {
        RebuildCount++;
        if (rebuildLeaves.Length < nodes.Length / 2 + 1)
            rebuildLeaves = new SortItem[nodes.Length / 2 + 1];
        Reconstruct(index, rebuildLeaves.AsSpan(0, Dismantle(index)));
    }

    // Merges the leaves' boxes without touching the internal nodes between, which a rebuild replaces.
    private void FitToLeaves(int subtree)
    {
        ref var top = ref nodes[subtree];
        var box = nodes[top.ChildA].Box;
        var first = true;
        using var stack = new WalkStack<int>(stackalloc int[StackSize]);
        stack.Push(subtree);
        while (stack.TryPop(out var index))
        {
            ref var node = ref nodes[index];
            if (node.Element is not { } entry)
            {
                stack.Push(node.ChildB);
                stack.Push(node.ChildA);
                continue;
            }
            box = first ? entry.boundingBox : Merge(box, entry.boundingBox);
            first = false;
        }
        top.Box = box;
        top.CurrentVolume = VolumeOf(box);
    }

    /// <summary>
    /// Gathers the refreshed leaves below a node, and releases the internal nodes between to the pool.
    /// </summary>
    private int Dismantle(int subtree)
    {
        var leafCount = 0;
        using var stack = new WalkStack<int>(stackalloc int[StackSize]);
        stack.Push(subtree);
        while (stack.TryPop(out var index))
        {
            ref var node = ref nodes[index];
            if (node.Element is { } entry)
            {
                node.Box = entry.boundingBox;
                rebuildLeaves[leafCount++].Leaf = index;
                continue;
            }
            if (index != subtree)
                nodePool.Enqueue(index);
            stack.Push(node.ChildB);
            stack.Push(node.ChildA);
        }
        return leafCount;
    }

    // Takes from the pool exactly as many nodes as were released to it, so the array never moves during a rebuild.
    private void Reconstruct(int index, Span<SortItem> leaves)
    {
        ref var node = ref nodes[index];
        node.Box = nodes[leaves[0].Leaf].Box;
        foreach (var item in leaves[1..])
            node.Box = Merge(node.Box, nodes[item.Leaf].Box);
        node.CurrentVolume = VolumeOf(node.Box);
        node.MaximumVolume = Fix64.SafeMul(node.CurrentVolume, DynamicHierarchy.MaximumVolumeScale);

        SortAlongLongestAxis(leaves, ExtentOf(node.Box));
        var middle = leaves.Length / 2;
        node.ChildA = BuildSubtree(leaves[..middle]);
        node.ChildB = BuildSubtree(leaves[middle..]);
    }

    private int BuildSubtree(Span<SortItem> leaves)
    {
        if (leaves.Length == 1)
            return leaves[0].Leaf;
        var index = nodePool.Dequeue();
        Reconstruct(index, leaves);
        return index;
    }

    private void SortAlongLongestAxis(Span<SortItem> leaves, FixVector3 extent)
    {
        var alongX = extent.x > extent.y && extent.x > extent.z;
        var alongY = extent.y > extent.z;
        for (var i = 0; i < leaves.Length; i++)
        {
            ref var min = ref nodes[leaves[i].Leaf].Box.Min;
            leaves[i].Key =
                alongX ? min.x
                : alongY ? min.y
                : min.z;
            leaves[i].Rank = i;
        }
        leaves.Sort();
    }

    private void Join(int joint, int childA, int childB)
    {
        ref var node = ref nodes[joint];
        (node.ChildA, node.ChildB) = (childA, childB);
        FitToChildren(ref node);
    }

    private void Unlink(int leaf, int parent, int grandparent)
    {
        Free(leaf);
        if (parent == None)
        {
            Root = None;
            return;
        }
        var sibling = nodes[parent].ChildA == leaf ? nodes[parent].ChildB : nodes[parent].ChildA;
        if (grandparent == None)
            Root = sibling;
        else if (nodes[grandparent].ChildA == parent)
            nodes[grandparent].ChildA = sibling;
        else
            nodes[grandparent].ChildB = sibling;
        Free(parent);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void FitToChildren(ref Node node)
    {
        node.Box = Merge(nodes[node.ChildA].Box, nodes[node.ChildB].Box);
        node.CurrentVolume = VolumeOf(node.Box);
    }

    private int TakeInternalNode() => nodePool.TryDequeue(out var index) ? index : NewNode();

    private int NewNode()
    {
        if (freeSlots.TryPop(out var index))
            return index;
        if (slotCount == nodes.Length)
            Array.Resize(ref nodes, slotCount * 2);
        return slotCount++;
    }

    private void Free(int index)
    {
        nodes[index] = default;
        freeSlots.Push(index);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static BoundingBox Merge(in BoundingBox a, in BoundingBox b)
    {
        BoundingBox.CreateMerged(ref Unsafe.AsRef(in a), ref Unsafe.AsRef(in b), out var merged);
        return merged;
    }

    // Without short-circuiting: one hard-to-predict branch is cheaper than six.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Intersect(in BoundingBox a, in BoundingBox b) =>
        a.Min.x <= b.Max.x
        & b.Min.x <= a.Max.x
        & a.Min.y <= b.Max.y
        & b.Min.y <= a.Max.y
        & a.Min.z <= b.Max.z
        & b.Min.z <= a.Max.z;

    private struct Node
    {
        public BoundingBox Box;
        public int ChildA;
        public int ChildB;

        /// <summary>A leaf's entry; null in an internal node.</summary>
        public BroadPhaseEntry? Element;
        public Fix64 CurrentVolume;
        public Fix64 MaximumVolume;

        public readonly bool IsLeaf => Element is not null;

        public readonly bool IsOvergrown => CurrentVolume > MaximumVolume;
    }

    /// <summary>
    /// Ties are the normal case. Breaking them by rank makes the sort stable, whatever its algorithm.
    /// </summary>
    private struct SortItem : IComparable<SortItem>
    {
        public Fix64 Key;
        public int Rank;
        public int Leaf;

        public readonly int CompareTo(SortItem other) =>
            Key == other.Key ? Rank - other.Rank
            : Key < other.Key ? -1
            : 1;
    }
}
