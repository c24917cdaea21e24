using System.Runtime.CompilerServices;
using Kelvane.Collision2D.Shapes;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Collision2D.Trees;

/// <summary>
/// A square of a <see cref="BoundsQuadTree"/>, with the objects that fit it but none of its children.
/// </summary>
/// <remarks>Bit 0 of a child's index puts it on the +x side, bit 1 on the +y side.</remarks>
public sealed partial class BoundsQuadTreeNode
{
    public const int NUM_OBJECTS_ALLOWED = 6;
    public const int NUM_CHILDREN = 4;

    private readonly List<OctreeObject> objects = [];
    private readonly LRect[] childBounds = new LRect[NUM_CHILDREN];
    private BoundsQuadTreeNode[] children = [];
    private LFloat looseness;
    private LFloat minSize;
    private LRect bounds;

    public BoundsQuadTreeNode(
        BoundsQuadTree tree,
        LFloat baseLengthVal,
        LFloat minSizeVal,
        LFloat loosenessVal,
        LVector2 centerVal
    )
    {
        Tree = tree;
        SetValues(baseLengthVal, minSizeVal, loosenessVal, centerVal);
    }

    public BoundsQuadTreeNode? parent { get; internal set; }

    public LVector2 Center { get; private set; }

    /// <summary>The side of the square before looseness.</summary>
    public LFloat BaseLength { get; private set; }

    public bool HasChildren => children.Length != 0;

    internal BoundsQuadTree Tree { get; }

    /// <summary>An inner rectangle that reaches the right or top edge of the outer one does not fit.</summary>
    public static bool Encapsulates(LRect outerBounds, LRect innerBounds) =>
        outerBounds.Contains(innerBounds.min) && outerBounds.Contains(innerBounds.max);

    /// <summary>The loose square.</summary>
    public LRect GetBounds() => bounds;

    public bool ContainBound(LRect bound) => Encapsulates(bounds, bound);

    /// <summary>A point on a dividing line belongs to the lower side.</summary>
    public int BestFitChild(LVector2 objBoundsCenter) =>
        (objBoundsCenter.x > Center.x ? 1 : 0) + (objBoundsCenter.y > Center.y ? 2 : 0);

    public bool HasAnyObjects() => objects.Count > 0 || Array.Exists(children, child => child.HasAnyObjects());

    /// <summary>Stores an object here or below; false when it does not fit this node.</summary>
    public bool Add(ColliderProxy obj, LRect objBounds)
    {
        if (!ContainBound(objBounds))
            return false;
        SubAdd(new OctreeObject(obj, objBounds));
        return true;
    }

    /// <summary>
    /// Removes an object from the node that holds it, and merges what has become sparse up to the root.
    /// </summary>
    public bool Remove(ColliderProxy obj)
    {
        if (Tree.Group.NodeOf(obj) is not { } holder)
            return false;
        Tree.Group.Forget(obj);
        var index = holder.IndexOf(obj);
        if (index < 0)
            return false;
        holder.objects.RemoveAt(index);
        for (var node = holder; node is not null; node = node.parent)
        {
            if (node.ShouldMerge())
                node.Merge();
        }
        return true;
    }

    /// <summary>Does nothing and answers false: removal goes by the object alone.</summary>
    public bool Remove(ColliderProxy obj, LRect objBounds) => false;

    /// <summary>Replaces the rectangle of an object that this very node holds.</summary>
    public void UpdateObj(ColliderProxy obj, LRect bound)
    {
        if (IndexOf(obj) is var index and >= 0)
            objects[index] = new OctreeObject(obj, bound);
    }

    /// <summary>Adopts exactly four children; any other number is logged as an error and ignored.</summary>
    public void SetChildren(BoundsQuadTreeNode[] children)
    {
        if (children.Length != NUM_CHILDREN)
        {
            Debug.LogError($"A quad tree node takes {NUM_CHILDREN} children, not {children.Length}.");
            return;
        }
        this.children = children;
        foreach (var child in children)
            child.parent = this;
    }

    /// <summary>The node that should be the root: the one quarter that holds everything, or else this node.</summary>
    public BoundsQuadTreeNode ShrinkIfPossible(LFloat minLength)
    {
        if (BaseLength < 2 * minLength)
            return this;
        if (HasChildren)
            return objects.Count == 0 ? OnlyOccupiedChild() ?? this : this;
        if (OnlyOccupiedQuarter() is { } quarter)
            SetValues(BaseLength / 2, minSize, looseness, childBounds[quarter].center);
        return this;
    }

    internal LVector2 ChildCenter(int index, LFloat offset) =>
        Center + new LVector2((index & 1) != 0 ? offset : -offset, (index & 2) != 0 ? offset : -offset);

    private void SetValues(LFloat baseLengthVal, LFloat minSizeVal, LFloat loosenessVal, LVector2 centerVal)
    {
        (BaseLength, minSize, looseness, Center) = (baseLengthVal, minSizeVal, loosenessVal, centerVal);
        bounds = LooseSquare(Center, BaseLength);
        for (var i = 0; i < NUM_CHILDREN; i++)
            childBounds[i] = LooseSquare(ChildCenter(i, BaseLength / 4), BaseLength / 2);
    }

    private LRect LooseSquare(LVector2 centre, LFloat baseLength)
    {
        var side = Wide.Saturate(Wide.Multiply(looseness, baseLength));
        var size = new LVector2(side, side);
        return new LRect(centre - size / 2, size);
    }

    private int IndexOf(ColliderProxy obj)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Obj == obj)
                return i;
        }
        return -1;
    }

    private void SubAdd(OctreeObject entry)
    {
        if (!HasChildren && objects.Count >= NUM_OBJECTS_ALLOWED && BaseLength / 2 >= minSize)
            Split();
        if (!HasChildren || !TryPassDown(entry))
            Store(entry);
    }

    private bool TryPassDown(OctreeObject entry)
    {
        var child = children[BestFitChild(entry.Bounds.center)];
        return child.Add(entry.Obj, entry.Bounds);
    }

    private void Store(OctreeObject entry)
    {
        objects.Add(entry);
        Tree.Group.SetNode(entry.Obj, this);
    }

    private void Split()
    {
        var quarters = new BoundsQuadTreeNode[NUM_CHILDREN];
        for (var i = 0; i < NUM_CHILDREN; i++)
            quarters[i] = new BoundsQuadTreeNode(
                Tree,
                BaseLength / 2,
                minSize,
                looseness,
                ChildCenter(i, BaseLength / 4)
            );
        SetChildren(quarters);
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (TryPassDown(objects[i]))
                objects.RemoveAt(i);
        }
    }

    private bool ShouldMerge()
    {
        var total = objects.Count;
        foreach (var child in children)
        {
            if (child.HasChildren)
                return false;
            total += child.objects.Count;
        }
        return HasChildren && total <= NUM_OBJECTS_ALLOWED;
    }

    private void Merge()
    {
        foreach (var child in children)
        {
            for (var i = child.objects.Count - 1; i >= 0; i--)
                Store(child.objects[i]);
        }
        Debug.LogWarning($"删除了 children = {RuntimeHelpers.GetHashCode(this)}  ");
        children = [];
    }

    private BoundsQuadTreeNode? OnlyOccupiedChild()
    {
        BoundsQuadTreeNode? occupied = null;
        foreach (var child in children)
        {
            if (!child.HasAnyObjects())
                continue;
            if (occupied is not null)
                return null;
            occupied = child;
        }
        return occupied;
    }

    private int? OnlyOccupiedQuarter()
    {
        int? quarter = null;
        foreach (var entry in objects)
        {
            var best = BestFitChild(entry.Bounds.center);
            quarter ??= best;
            if (best != quarter || !Encapsulates(childBounds[best], entry.Bounds))
                return null;
        }
        return quarter;
    }

    private readonly record struct OctreeObject(ColliderProxy Obj, LRect Bounds);
}
