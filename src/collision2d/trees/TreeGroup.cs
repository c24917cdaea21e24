using System.Runtime.InteropServices;

namespace Kelvane.Collision2D.Trees;

/// <summary>What the trees of one world share: the pair callbacks, and the node that holds each collider.</summary>
internal sealed class TreeGroup
{
    public BoundsQuadTree.FuncCheckCanCollide FuncCanCollide = (_, _) => true;
    public BoundsQuadTree.FuncOnCollide funcOnCollide = (_, _) => { };

    private readonly Dictionary<ColliderProxy, (BoundsQuadTreeNode Node, int Slot)> obj2Node = new(
        ReferenceEqualityComparer.Instance
    );
    private readonly List<ColliderProxy?> _slots = [];
    private readonly Stack<int> _freeSlots = [];

    /// <summary>
    /// The stored colliders, with null in free slots. A new collider takes the slot freed last, or else one at the
    /// end. The order of events rests on this order.
    /// </summary>
    public ReadOnlySpan<ColliderProxy?> Slots => CollectionsMarshal.AsSpan(_slots);

    public BoundsQuadTreeNode? NodeOf(ColliderProxy obj) => obj2Node.GetValueOrDefault(obj).Node;

    public void SetNode(ColliderProxy obj, BoundsQuadTreeNode node) =>
        obj2Node[obj] = (node, obj2Node.TryGetValue(obj, out var known) ? known.Slot : TakeSlot(obj));

    public void Forget(ColliderProxy obj)
    {
        if (!obj2Node.Remove(obj, out var known))
            return;
        _slots[known.Slot] = null;
        _freeSlots.Push(known.Slot);
    }

    private int TakeSlot(ColliderProxy obj)
    {
        if (_freeSlots.TryPop(out var slot))
        {
            _slots[slot] = obj;
            return slot;
        }
        _slots.Add(obj);
        return _slots.Count - 1;
    }
}
