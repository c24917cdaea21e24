using Kelvane.Collision2D.Shapes;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Collision2D.Trees;

/// <summary>Receives a collider that a region query found. It may query, but not add or remove colliders.</summary>
public delegate void FuncCollision(ColliderProxy obj);

/// <summary>
/// A loose quad tree of colliders' bounding rectangles. Its root grows and shrinks with its contents.
/// </summary>
/// <remarks>Queries compare rectangles only, and visit a node's own objects in order before children 0 to 3.</remarks>
public class BoundsQuadTree
{
    public const int NUM_CHILDREN = BoundsQuadTreeNode.NUM_CHILDREN;

    private const int MaxRetries = 20;

    private readonly LFloat looseness;
    private readonly LFloat initialSize;
    private readonly LFloat minSize;

    /// <param name="initialWorldSize">The side of the first root, below which the root never shrinks.</param>
    /// <param name="minNodeSize">The smallest side a node may be split down to.</param>
    /// <param name="loosenessVal">The factor by which each node's square is enlarged, clamped to [1, 2].</param>
    public BoundsQuadTree(LFloat initialWorldSize, LVector2 initialWorldPos, LFloat minNodeSize, LFloat loosenessVal)
        : this(new TreeGroup(), initialWorldSize, initialWorldPos, minNodeSize, loosenessVal) { }

    internal BoundsQuadTree(
        TreeGroup group,
        LFloat initialWorldSize,
        LVector2 initialWorldPos,
        LFloat minNodeSize,
        LFloat loosenessVal
    )
    {
        if (minNodeSize > initialWorldSize)
            Debug.Log($"The minimum node size {minNodeSize} exceeds the world size and becomes {initialWorldSize}.");
        Group = group;
        initialSize = initialWorldSize;
        minSize = LMath.Min(minNodeSize, initialWorldSize);
        looseness = LMath.Clamp(loosenessVal, LFloat.one, new LFloat(2));
        rootNode = NewNode(initialSize, initialWorldPos);
    }

    /// <summary>Whether the stored collider <paramref name="a"/> may collide with the queried one.</summary>
    public delegate bool FuncCheckCanCollide(ColliderProxy a, ColliderProxy b);

    /// <summary>The rectangle of the queried collider <paramref name="a"/> overlaps that of the stored one.</summary>
    public delegate void FuncOnCollide(ColliderProxy a, ColliderProxy b);

    public int Count { get; private set; }

    public BoundsQuadTreeNode rootNode { get; private set; }

    /// <summary>
    /// The filter of the pair query, shared by the trees of one world. At first it passes every pair.
    /// </summary>
    public FuncCheckCanCollide FuncCanCollide
    {
        get => Group.FuncCanCollide;
        set => Group.FuncCanCollide = value;
    }

    /// <summary>The report of the pair query, shared by the trees of one world.</summary>
    public FuncOnCollide funcOnCollide
    {
        get => Group.funcOnCollide;
        set => Group.funcOnCollide = value;
    }

    internal TreeGroup Group { get; }

    /// <summary>
    /// Stores an object, first removing it if it is stored. One too far away is dropped with an error.
    /// </summary>
    public void Add(ColliderProxy obj, LRect objBounds)
    {
        if (GetNode(obj) is not null)
            Remove(obj);
        if (Tracing.IsOn)
            Debug.Trace($"ColliderProxy Add {obj.Id} objBounds  {objBounds}");
        for (var retries = 0; !rootNode.Add(obj, objBounds); retries++)
        {
            Debug.LogError("Grow");
            Grow(objBounds.center - rootNode.Center);
            if (retries == MaxRetries)
            {
                Debug.LogError(
                    $"Aborted Add operation as it seemed to be going on forever ({retries}) attempts at growing the octree."
                );
                return;
            }
        }
        Count++;
    }

    /// <summary>Removes an object from whichever tree of this world holds it.</summary>
    public bool Remove(ColliderProxy obj)
    {
        if (Tracing.IsOn)
            Debug.Trace($"ColliderProxy Remove {obj.Id} ");
        if (GetNode(obj) is not { } node || !node.Remove(obj))
            return false;
        node.Tree.Count--;
        node.Tree.Shrink();
        return true;
    }

    /// <summary>Does nothing and answers false: removal goes by the object alone.</summary>
    public bool Remove(ColliderProxy obj, LRect objBounds) => false;

    /// <summary>
    /// Gives an object new bounds. It stays in its node while it fits there, and is added if not stored.
    /// </summary>
    public void UpdateObj(ColliderProxy obj, LRect bound)
    {
        if (Tracing.IsOn)
            Debug.Trace($"ColliderProxy UpdateObj {obj.Id} objBounds  {bound}");
        if (GetNode(obj) is { } node && node.Tree == this && node.ContainBound(bound))
            node.UpdateObj(obj, bound);
        else
            Add(obj, bound);
    }

    public BoundsQuadTreeNode? GetNode(ColliderProxy obj) => Group.NodeOf(obj);

    /// <summary>
    /// Reports through <see cref="funcOnCollide"/> each other object that overlaps and passes the filter.
    /// </summary>
    public void CheckCollision(ColliderProxy obj, LRect checkBounds) => rootNode.CheckCollision(obj, checkBounds);

    /// <summary>Reports each object whose rectangle overlaps the given one.</summary>
    public void CheckCollision(ref LRect checkBounds, FuncCollision callback) =>
        rootNode.CheckCollision(checkBounds, callback);

    /// <summary>Reports each object whose rectangle overlaps the square around a circle.</summary>
    public void CheckCollision(LVector2 pos, LFloat radius, FuncCollision callback) =>
        rootNode.CheckCollision(LRect.CreateRect(pos, new LVector2(radius, radius)), callback);

    /// <summary>
    /// Finds the nearest bounding rectangle, not shape, that a ray enters before the maximum distance.
    /// </summary>
    /// <param name="t">The entry distance: zero from inside, the maximum distance on a miss.</param>
    /// <param name="id">The collider's id, or <see cref="int.MaxValue"/> on a miss.</param>
    public bool Raycast(Ray2D checkRay, LFloat maxDistance, out LFloat t, out int id) =>
        rootNode.CheckCollision(checkRay, maxDistance, out t, out id);

    /// <summary>Whether the rectangle of any object but <paramref name="obj"/> overlaps the given one.</summary>
    public bool IsColliding(ColliderProxy? obj, LRect checkBounds) => rootNode.IsColliding(obj, checkBounds);

    /// <summary>Appends each object whose rectangle overlaps the given one.</summary>
    public void GetColliding(List<ColliderProxy> collidingWith, LRect checkBounds) =>
        rootNode.GetColliding(collidingWith, checkBounds);

    public LRect GetMaxBounds() => rootNode.GetBounds();

    private BoundsQuadTreeNode NewNode(LFloat side, LVector2 centre) => new(this, side, minSize, looseness, centre);

    private void Grow(LVector2 direction)
    {
        if (Tracing.IsOn)
            Debug.Trace("Grow");
        var old = rootNode;
        var half = old.BaseLength / 2;
        var shift = new LVector2(direction.x >= 0 ? half : -half, direction.y >= 0 ? half : -half);
        rootNode = NewNode(old.BaseLength * 2, old.Center + shift);
        if (!old.HasAnyObjects())
            return;

        var children = new BoundsQuadTreeNode[NUM_CHILDREN];
        var oldIndex = rootNode.BestFitChild(old.Center);
        for (var i = 0; i < NUM_CHILDREN; i++)
            children[i] = i == oldIndex ? old : NewNode(old.BaseLength, rootNode.ChildCenter(i, half));
        rootNode.SetChildren(children);
    }

    private void Shrink()
    {
        if (Tracing.IsOn)
            Debug.Trace("Shrink");
        rootNode = rootNode.ShrinkIfPossible(initialSize);
        rootNode.parent = null;
    }
}
