using System.Text;

namespace Kelvane.Physics.Collision.Trees;

/// <summary>A binary tree of axis-aligned boxes, built by insertion and refitted in place.</summary>
/// <remarks>
/// The shape of the tree and the A-before-B traversal decide the order of contacts, so the tree is never balanced. It
/// can be thousands of levels deep, and nothing here recurses. Queries append to the caller's list and answer whether
/// that list then holds anything.
/// </remarks>
public abstract partial class BoxTree<T>
{
    private const int None = -1;

    // A prime, so that stepping by it visits every element once.
    private const long InsertionStride = 982451653;

    private Node[] nodes = [];
    private int usedNodes;
    private int firstFree = None;
    private int root = None;

    // Parents before their children; empty when the shape of the tree has changed since the last refit.
    private readonly RawList<int> refitOrder = new();

    private protected BoxTree() { }

    /// <summary>The box around everything; all zero for an empty tree.</summary>
    public BoundingBox BoundingBox => root == None ? default : nodes[root].Box;

    /// <summary>Recomputes every box from the elements, leaving the shape of the tree as it is.</summary>
    public void Refit()
    {
        if (root == None)
            return;
        if (refitOrder.Count == 0)
            ListParentsFirst();
        for (int i = refitOrder.Count - 1; i >= 0; i--)
        {
            ref var node = ref nodes[refitOrder.Elements[i]];
            if (node.IsLeaf)
                node.Box = GetLeafBox(node.Element);
            else
                BoundingBox.CreateMerged(ref nodes[node.A].Box, ref nodes[node.B].Box, out node.Box);
        }
    }

    /// <summary>Reports the depth of each leaf, the root being at 0, and the number of nodes of both kinds.</summary>
    public void Analyze(out List<int> depths, out int minDepth, out int maxDepth, out int nodeCount)
    {
        (depths, minDepth, maxDepth, nodeCount) = ([], int.MaxValue, 0, 0);
        var pending = new Stack<(int Node, int Depth)>();
        if (root != None)
            pending.Push((root, 0));
        while (pending.TryPop(out var visit))
        {
            nodeCount++;
            ref var node = ref nodes[visit.Node];
            if (node.IsLeaf)
            {
                depths.Add(visit.Depth);
                minDepth = Math.Min(minDepth, visit.Depth);
                maxDepth = Math.Max(maxDepth, visit.Depth);
                continue;
            }
            pending.Push((node.B, visit.Depth + 1));
            pending.Push((node.A, visit.Depth + 1));
        }
    }

    /// <summary>The nesting of the elements, as in "{a, {b, c}}".</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        var pending = new Stack<(string Prefix, int Node)>([("", root)]);
        while (pending.TryPop(out var visit))
        {
            text.Append(visit.Prefix);
            if (visit.Node == None)
                continue;
            ref var node = ref nodes[visit.Node];
            if (node.IsLeaf)
            {
                text.Append(FormattableString.Invariant($"{node.Element}"));
                continue;
            }
            pending.Push(("}", None));
            pending.Push((", ", node.B));
            pending.Push(("{", node.A));
        }
        return text.ToString();
    }

    /// <summary>An element's box, grown by the leaf margin.</summary>
    private protected abstract BoundingBox GetLeafBox(T element);

    private protected static BoundingBox Grown(BoundingBox box, Fix64 margin)
    {
        var growth = new FixVector3(margin, margin, margin);
        return new BoundingBox(box.Min - growth, box.Max + growth);
    }

    /// <summary>
    /// Starts over, inserting the elements in a scattered order since sorted input would form a chain.
    /// </summary>
    private protected void Rebuild(int count, Func<int, T> elementAt)
    {
        nodes = new Node[2 * count];
        (usedNodes, firstFree, root) = (0, None, None);
        refitOrder.Clear();
        for (int i = 0; i < count; i++)
            Insert(elementAt((int)(i * InsertionStride % count)));
    }

    /// <summary>Descends to the side whose volume grows less, and to side B when they grow alike.</summary>
    private protected void Insert(T element)
    {
        refitOrder.Clear();
        var box = GetLeafBox(element);
        int leaf = Allocate(new Node(box, None, None, element));
        if (root == None)
        {
            root = leaf;
            return;
        }

        int parent = None;
        int current = root;
        bool onSideA = true;
        BoundingBox.CreateMerged(ref nodes[root].Box, ref box, out var merged);
        while (!nodes[current].IsLeaf)
        {
            parent = current;
            ref var node = ref nodes[current];
            node.Box = merged;
            onSideA =
                Growth(ref nodes[node.A].Box, ref box, out var mergedA)
                < Growth(ref nodes[node.B].Box, ref box, out merged);
            current = onSideA ? node.A : node.B;
            if (onSideA)
                merged = mergedA;
        }

        int branch = Allocate(onSideA ? new Node(merged, current, leaf) : new Node(merged, leaf, current));
        nodes[current].Parent = nodes[leaf].Parent = branch;
        Replace(parent, current, branch);
    }

    /// <summary>
    /// Removes an element's leaf, looking first under the given box. The boxes above it do not shrink.
    /// </summary>
    private protected bool TryRemove(T element, BoundingBox box)
    {
        int leaf = Find(element, new BoxQuery(box));
        if (leaf == None)
            leaf = Find(element, default(AnyQuery));
        if (leaf == None)
            return false;

        refitOrder.Clear();
        int branch = nodes[leaf].Parent;
        if (branch == None)
        {
            root = None;
        }
        else
        {
            Replace(nodes[branch].Parent, branch, nodes[branch].A == leaf ? nodes[branch].B : nodes[branch].A);
            Free(branch);
        }
        Free(leaf);
        return true;
    }

    private static Fix64 Growth(ref BoundingBox box, ref BoundingBox added, out BoundingBox merged)
    {
        BoundingBox.CreateMerged(ref box, ref added, out merged);
        FixVector3 before = box.Max - box.Min,
            after = merged.Max - merged.Min;
        return after.x * after.y * after.z - before.x * before.y * before.z;
    }

    private void Replace(int parent, int child, int replacement)
    {
        nodes[replacement].Parent = parent;
        if (parent == None)
            root = replacement;
        else if (nodes[parent].A == child)
            nodes[parent].A = replacement;
        else
            nodes[parent].B = replacement;
    }

    private int Allocate(in Node node)
    {
        int index = firstFree;
        if (index != None)
        {
            firstFree = nodes[index].Parent;
        }
        else
        {
            if (usedNodes == nodes.Length)
                Array.Resize(ref nodes, Math.Max(4, usedNodes * 2));
            index = usedNodes++;
        }
        nodes[index] = node;
        return index;
    }

    private void Free(int index)
    {
        nodes[index] = new Node { Parent = firstFree };
        firstFree = index;
    }

    private void ListParentsFirst()
    {
        refitOrder.Add(root);
        for (int i = 0; i < refitOrder.Count; i++)
        {
            ref var node = ref nodes[refitOrder.Elements[i]];
            if (node.IsLeaf)
                continue;
            refitOrder.Add(node.A);
            refitOrder.Add(node.B);
        }
    }

    private struct Node(BoundingBox box, int a, int b, T element = default!)
    {
        public BoundingBox Box = box;
        public int A = a;
        public int B = b;

        /// <summary>In a free node, the next free one.</summary>
        public int Parent = None;
        public readonly T Element = element;

        public readonly bool IsLeaf => A == None;
    }
}
