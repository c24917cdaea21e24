namespace Kelvane.Physics.Collision.Trees;

/// <summary>
/// A box tree over elements that know their own boxes: a compound's children, a static group's members.
/// </summary>
public sealed class BoundingBoxTree<T> : BoxTree<T>
    where T : IBoundingBoxOwner
{
    /// <summary>Added on every side of an element's box.</summary>
    public static Fix64 LeafMargin = F64.C0p001;

    public BoundingBoxTree(IList<T> elements) => Reconstruct(elements);

    /// <summary>Replaces the tree's content.</summary>
    public void Reconstruct(IList<T> elements) => Rebuild(elements.Count, i => elements[i]);

    public void Add(T element) => Insert(element);

    public void Remove(T element)
    {
        if (!TryRemove(element, element.BoundingBox))
            throw new ArgumentException("Element is not present in the tree.");
    }

    /// <summary>Appends the pairs of an element of this tree and one of the other whose boxes meet.</summary>
    public bool GetOverlaps<TElement>(
        BoundingBoxTree<TElement> tree,
        IList<TreeOverlapPair<T, TElement>> outputOverlappedElements
    )
        where TElement : IBoundingBoxOwner
    {
        CollectPairs(tree, outputOverlappedElements);
        return outputOverlappedElements.Count > 0;
    }

    /// <summary>Appends every element.</summary>
    public void CollectLeaves(IList<T> outputLeaves) => CollectAll(outputLeaves);

    private protected override BoundingBox GetLeafBox(T element) => Grown(element.BoundingBox, LeafMargin);
}

/// <summary>Two elements, one from each of two trees, whose boxes meet.</summary>
public struct TreeOverlapPair<T1, T2>(T1 overlapA, T2 overlapB)
{
    public T1 OverlapA = overlapA;
    public T2 OverlapB = overlapB;
}
