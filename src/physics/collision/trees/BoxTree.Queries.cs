/*
 * Finds the leaves whose boxes meet a box, sphere, ray or another tree, using a stack of node
 * indexes in place of recursion. Collect tests the root, CollectBelowRoot pushes it, and NextLeaf
 * resumes the walk from one matching leaf to the next. Find uses the same walk to locate an
 * element for removal. CollectPairs descends two trees together. The answers rest on the stored
 * boxes, so elements that moved need a refit first, and the tree must not change during a walk.
 */
using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Trees;

public abstract partial class BoxTree<T>
{
    /// <summary>
    /// A walk of one tree leaves at most one sibling waiting per level, so 64 entries hold any walk
    /// whose deepest leaf is at depth 63 or less.
    /// </summary>
    private const int StackedNodes = 64;

    public bool GetOverlaps(BoundingBox boundingBox, IList<T> outputOverlappedElements) =>
        Collect(new BoxQuery(boundingBox), outputOverlappedElements);

    public bool GetOverlaps(BoundingSphere boundingSphere, IList<T> outputOverlappedElements) =>
        Collect(new SphereQuery(boundingSphere), outputOverlappedElements);

    public bool GetOverlaps(FixRay ray, IList<T> outputOverlappedElements) =>
        GetOverlaps(ray, Fix64.MaxValue, outputOverlappedElements);

    /// <summary>The length does not apply to the root, so a lone element is reported at any distance.</summary>
    public bool GetOverlaps(FixRay ray, Fix64 maximumLength, IList<T> outputOverlappedElements)
    {
        if (root != None && ray.Intersects(ref nodes[root].Box, out _))
            CollectBelowRoot(new RayQuery(ray, maximumLength), outputOverlappedElements);
        return outputOverlappedElements.Count > 0;
    }

    private protected void CollectAll(IList<T> output) => Collect(default(AnyQuery), output);

    private protected void CollectPairs<TOther>(BoxTree<TOther> other, IList<TreeOverlapPair<T, TOther>> output)
    {
        if (root == None || other.root == None)
            return;
        // Splitting two branches replaces one pair with four, a net gain of six indexes for each
        // step down, hence the larger buffer.
        var pending = new NodeStack(stackalloc int[4 * StackedNodes]);
        pending.Push(root, other.root);
        // Each pair is pushed with this tree's node first, so the other tree's node comes off
        // first.
        while (pending.TryPop(out int theirs) && pending.TryPop(out int ours))
        {
            ref var a = ref nodes[ours];
            ref var b = ref other.nodes[theirs];
            // Pairs are tested when popped, not before they are pushed as in NextLeaf.
            if (!a.Box.Intersects(b.Box))
                continue;

            if (a.IsLeaf && b.IsLeaf)
            {
                output.Add(new TreeOverlapPair<T, TOther>(a.Element, b.Element));
            }
            else if (a.IsLeaf)
            {
                // A leaf cannot be split, so it stays in both new pairs while the other tree's
                // branch is opened.
                pending.Push(ours, b.B);
                pending.Push(ours, b.A);
            }
            else if (b.IsLeaf)
            {
                pending.Push(a.B, theirs);
                pending.Push(a.A, theirs);
            }
            else
            {
                // Pushed in reverse, so the pairs are visited as A with A, A with B, B with A,
                // then B with B. Changing this changes the order of the output.
                pending.Push(a.B, b.B);
                pending.Push(a.B, b.A);
                pending.Push(a.A, b.B);
                pending.Push(a.A, b.A);
            }
        }
        pending.Dispose();
    }

    private bool Collect<TQuery>(TQuery query, IList<T> output)
        where TQuery : struct, IBoxQuery
    {
        if (root != None && query.Meets(ref nodes[root].Box))
            CollectBelowRoot(query, output);
        return output.Count > 0;
    }

    /// <summary>
    /// The caller must have checked that the root exists and meets the query, because NextLeaf
    /// tests only children.
    /// </summary>
    private void CollectBelowRoot<TQuery>(TQuery query, IList<T> output)
        where TQuery : struct, IBoxQuery
    {
        var pending = new NodeStack(stackalloc int[StackedNodes]);
        pending.Push(root);
        while (NextLeaf(ref query, ref pending) is var leaf and not None)
            output.Add(nodes[leaf].Element);
        pending.Dispose();
    }

    /// <summary>
    /// Returns the node index of the first equal element in A-before-B order, or None. The root is
    /// pushed untested, so a lone leaf is compared even if its box misses the query.
    /// </summary>
    private int Find<TQuery>(T element, TQuery query)
        where TQuery : struct, IBoxQuery
    {
        if (root == None)
            return None;
        var pending = new NodeStack(stackalloc int[StackedNodes]);
        pending.Push(root);
        int leaf;
        do
        {
            leaf = NextLeaf(ref query, ref pending);
        } while (leaf != None && !EqualityComparer<T>.Default.Equals(nodes[leaf].Element, element));
        pending.Dispose();
        return leaf;
    }

    /// <summary>Continues a depth-first walk. The pending nodes have already passed the query.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int NextLeaf<TQuery>(ref TQuery query, ref NodeStack pending)
        where TQuery : struct, IBoxQuery
    {
        var all = nodes;
        while (pending.TryPop(out int index))
        {
            ref var node = ref all[index];
            if (node.IsLeaf)
                return index;
            // Testing before pushing means a popped leaf can be returned at once. B goes first so
            // that A is popped first.
            if (query.Meets(ref all[node.B].Box))
                pending.Push(node.B);
            if (query.Meets(ref all[node.A].Box))
                pending.Push(node.A);
        }
        return None;
    }

    /// <summary>
    /// Accepts every box, for listing all elements and for finding one whose current box no longer
    /// meets the box stored in its leaf.
    /// </summary>
    private readonly struct AnyQuery : IBoxQuery
    {
        public bool Meets(ref BoundingBox box) => true;
    }
}
