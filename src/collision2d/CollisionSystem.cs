using Kelvane.Collision2D.Shapes;
using Kelvane.Collision2D.Trees;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Collision2D;

/// <summary>The handler of every pair event. It must not add or remove colliders: do that between ticks.</summary>
public delegate void FuncGlobalOnTriggerEvent(ColliderProxy a, ColliderProxy b, ECollisionEvent type);

/// <summary>A 2D collision world with one loose quad tree for each layer, and pair events in a fixed order.</summary>
/// <remarks>
/// A tick first raises the Enter and Stay events that moved colliders find, by collider, layer and tree order, and
/// then Stay or Exit for the rest of the last tick's pairs, in the order in which those were found. Pairs are ordered:
/// two moving colliders that look for each other report both (A, B) and (B, A). Colliders of one layer never meet.
/// </remarks>
public class CollisionSystem : ICollisionSystem
{
    public const int MaxLayerCount = 32;

    /// <summary>For each layer, the layers it may collide with, one to a bit.</summary>
    public uint[] _collisionMask = new uint[MaxLayerCount];
    public List<BoundsQuadTree> boundsTrees = [];

    /// <summary>The side of each tree's first root.</summary>
    public LFloat worldSize = 150;
    public LFloat minNodeSize = 1;

    /// <summary>The trees clamp this to [1, 2], so by default they are tight. It affects the order of events.</summary>
    public LFloat loosenessval = new(true, 1250);

    /// <summary>The trees are centred at x and y of this, not x and z.</summary>
    public LVector3 pos;
    public FuncGlobalOnTriggerEvent? funcGlobalOnTriggerEvent;
    public int[] AllTypes = [];
    public bool[] InterestingMasks = [];
    public int LayerCount;

    private readonly TreeGroup _trees = new();
    private readonly Dictionary<int, ColliderProxy> id2Proxy = [];
    private readonly List<ColliderProxy> _moved = [];
    private PairSet _curPairs = new();
    private PairSet _prePairs = new();
    private int _nextId;
    private bool _started;

    public int ShowTreeId { get; set; }

    /// <summary>Calls the handler's operation for an event. The world never does so by itself.</summary>
    public static void TriggerEvent(ILPTriggerEventHandler a, ColliderProxy other, ECollisionEvent type)
    {
        switch (type)
        {
            case ECollisionEvent.Enter:
                a.OnLPTriggerEnter(other);
                break;
            case ECollisionEvent.Stay:
                a.OnLPTriggerStay(other);
                break;
            case ECollisionEvent.Exit:
                a.OnLPTriggerExit(other);
                break;
        }
    }

    /// <exception cref="InvalidOperationException">The world has already been started.</exception>
    /// <exception cref="ArgumentException">
    /// More than 32 layers, or fewer interest entries than the square of the number of layers.
    /// </exception>
    public void DoStart(bool[] interestingMasks, int[] allTypes)
    {
        ArgumentNullException.ThrowIfNull(interestingMasks);
        ArgumentNullException.ThrowIfNull(allTypes);
        if (_started)
            throw new InvalidOperationException("DoStart was called again: a collision world is started once.");
        if (allTypes.Length > MaxLayerCount)
            throw new ArgumentException(
                $"A collision world has at most {MaxLayerCount} layers, and allTypes names {allTypes.Length}.",
                nameof(allTypes)
            );
        var needed = allTypes.Length * allTypes.Length;
        if (interestingMasks.Length < needed)
            throw new ArgumentException(
                $"interestingMasks has {interestingMasks.Length} entries, and {allTypes.Length} layers need {needed}.",
                nameof(interestingMasks)
            );
        _started = true;
        (InterestingMasks, AllTypes, LayerCount) = (interestingMasks, allTypes, allTypes.Length);
        for (var layer = 0; layer < MaxLayerCount; layer++)
            _collisionMask[layer] = ~(1u << layer);
        for (var layer = 0; layer < LayerCount; layer++)
            boundsTrees.Add(
                new BoundsQuadTree(_trees, worldSize, new LVector2(pos.x, pos.y), minNodeSize, loosenessval)
            );
        _trees.FuncCanCollide = NeedCheck;
        _trees.funcOnCollide = OnQuadTreeCollision;
    }

    public void DoUpdate(LFloat deltaTime)
    {
        CollectMoved(deltaTime);
        (_curPairs, _prePairs) = (_prePairs, _curPairs);
        _curPairs.Clear();
        foreach (var collider in _moved)
            GetBoundTree(collider.LayerType)?.UpdateObj(collider, collider.GetBounds());
        foreach (var collider in _moved)
            FindPairs(collider);
        RecheckUnreportedPairs();
    }

    public ColliderProxy? GetCollider(int id) => id2Proxy.GetValueOrDefault(id);

    public BoundsQuadTree? GetBoundTree(int layer) =>
        layer >= 0 && layer < boundsTrees.Count ? boundsTrees[layer] : null;

    /// <summary>
    /// Files a collider, or files it anew. A collider new to this world takes the next <see cref="ColliderProxy.Id"/>;
    /// one that was here before keeps its own.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// The world has not been started, the collider has not been initialised, or it is in another world.
    /// </exception>
    /// <exception cref="ArgumentException">The collider's layer has no tree.</exception>
    public void AddCollider(ColliderProxy collider)
    {
        var tree = TreeToAdd(collider);
        if (collider.World != this)
            (collider.World, collider.Id) = (this, _nextId++);
        tree.Add(collider, collider.GetBounds());
        id2Proxy[collider.Id] = collider;
    }

    public void RemoveCollider(ColliderProxy collider)
    {
        (_trees.NodeOf(collider)?.Tree ?? GetBoundTree(collider.LayerType))?.Remove(collider);
        if (Holds(collider))
            id2Proxy.Remove(collider.Id);
    }

    public bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id, LFloat maxDistance)
    {
        (t, id) = (maxDistance, int.MaxValue);
        return GetBoundTree(layerType) is { } tree && tree.Raycast(checkRay, maxDistance, out t, out id);
    }

    public bool Raycast(int layerType, Ray2D checkRay, out LFloat t, out int id) =>
        Raycast(layerType, checkRay, out t, out id, LFloat.MaxValue);

    public void QueryRegion(int layerType, LVector2 pos, LVector2 size, LVector2 forward, FuncCollision callback)
    {
        if (Tracing.IsOn)
            Debug.Trace($"QueryRegion layerType:{layerType} pos:{pos} size:{size}  forward:{forward} ");
        SearchSquare(
            layerType,
            pos,
            size.magnitude,
            (pos, size, forward, callback),
            static (found, box) =>
            {
                TraceCandidate("_CheckRegionOBB", found);
                if (CollisionHelper.CheckCollision(found.Prefab, found.Transform2D, box.pos, box.size, box.forward))
                    box.callback(found);
                return false;
            }
        );
    }

    public void QueryRegion(int layerType, LVector2 pos, LFloat radius, FuncCollision callback)
    {
        if (Tracing.IsOn)
            Debug.Trace($"QueryRegion layerType:{layerType} pos:{pos} radius:{radius} ");
        SearchSquare(
            layerType,
            pos,
            radius,
            (pos, radius, callback),
            static (found, circle) =>
            {
                TraceCandidate("_CheckRegionCircle", found);
                if (CollisionHelper.CheckCollision(found.Prefab, found.Transform2D, circle.pos, circle.radius))
                    circle.callback(found);
                return false;
            }
        );
    }

    /// <summary>Draws nothing.</summary>
    public void DrawGizmos() { }

    /// <summary>Raises an event on the global handler, then on each collider that is not static.</summary>
    public void NotifyCollisionEvent(ColliderProxy a, ColliderProxy b, ECollisionEvent type)
    {
        funcGlobalOnTriggerEvent?.Invoke(a, b, type);
        if (!a.IsStatic)
            a.OnTriggerEvent?.Invoke(b, type);
        if (!b.IsStatic)
            b.OnTriggerEvent?.Invoke(a, type);
    }

    private BoundsQuadTree TreeToAdd(ColliderProxy collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!_started)
            throw new InvalidOperationException("AddCollider was called before DoStart.");
        if (collider.Prefab is null)
            throw new InvalidOperationException("The collider was not initialised: call Init before AddCollider.");
        if (collider.World is { } other && other != this && other.Holds(collider))
            throw new InvalidOperationException(
                $"The collider {collider.Id} is in another collision world: remove it there first."
            );
        return GetBoundTree(collider.LayerType)
            ?? throw new ArgumentException(
                $"The collider's layer {collider.LayerType} has no tree: the world was started with {LayerCount} layers.",
                nameof(collider)
            );
    }

    private bool Holds(ColliderProxy collider) =>
        id2Proxy.TryGetValue(collider.Id, out var held) && ReferenceEquals(held, collider);

    private static bool ShapesOverlap(ColliderProxy a, ColliderProxy b) =>
        CollisionHelper.CheckCollision(a.Prefab, a.Transform2D, b.Prefab, b.Transform2D);

    private static void TraceCandidate(string query, ColliderProxy candidate)
    {
        if (Tracing.IsOn)
            Debug.Trace($"ColliderProxy {query} {candidate.Id} trans{candidate.Transform2D} col{candidate.Prefab}");
    }

    /// <summary>The region travels as an argument, so queries can nest and allocate nothing.</summary>
    private void SearchSquare<TRegion>(
        int layer,
        LVector2 centre,
        LFloat reach,
        TRegion region,
        Func<ColliderProxy, TRegion, bool> visit
    ) => GetBoundTree(layer)?.rootNode.Search(LRect.CreateRect(centre, new LVector2(reach, reach)), region, visit);

    private void CollectMoved(LFloat deltaTime)
    {
        _moved.Clear();
        foreach (var collider in _trees.Slots)
        {
            if (collider is null || collider.IsStatic)
                continue;
            collider.DoUpdate(deltaTime);
            if (!collider.IsMoved)
                continue;
            collider.IsMoved = false;
            _moved.Add(collider);
        }
    }

    private void FindPairs(ColliderProxy collider)
    {
        // The handler of an earlier collider's event may have set it again.
        collider.IsMoved = false;
        if (GetBoundTree(collider.LayerType) is null)
            return;
        var bounds = collider.GetBounds();
        var interests = LayerCount * collider.LayerType;
        for (var layer = 0; layer < LayerCount; layer++)
        {
            if (InterestingMasks[interests + layer])
                boundsTrees[layer].CheckCollision(collider, bounds);
        }
    }

    private bool NeedCheck(ColliderProxy a, ColliderProxy b) =>
        (uint)a.LayerType < MaxLayerCount && (_collisionMask[a.LayerType] & (1u << b.LayerType)) != 0;

    private void OnQuadTreeCollision(ColliderProxy a, ColliderProxy b)
    {
        var pair = (a.Id, b.Id);
        if (_curPairs.Contains(pair) || !ShapesOverlap(a, b))
            return;
        _curPairs.Add(pair);
        NotifyCollisionEvent(a, b, _prePairs.Contains(pair) ? ECollisionEvent.Stay : ECollisionEvent.Enter);
    }

    private void RecheckUnreportedPairs()
    {
        foreach (var pair in _prePairs)
        {
            if (
                _curPairs.Contains(pair)
                || GetCollider(pair.First) is not { } a
                || GetCollider(pair.Second) is not { } b
            )
                continue;
            var stays = ShapesOverlap(a, b);
            if (stays)
                _curPairs.Add(pair);
            NotifyCollisionEvent(a, b, stays ? ECollisionEvent.Stay : ECollisionEvent.Exit);
        }
    }
}
