using Kelvane.Collision2D.Shapes;
using Kelvane.Collision2D.Trees;

namespace Kelvane.Collision2D;

/// <summary>A collider's own event handler. It must not add or remove colliders: do that between ticks.</summary>
public delegate void FuncOnTriggerEvent(ColliderProxy other, ECollisionEvent type);

/// <summary>A collider: shapes, a transform and a layer. Initialise it once, then add it to one world.</summary>
public class ColliderProxy : ILPTriggerEventHandler, ILPCollisionEventHandler
{
    /// <summary>A change of heading larger than this, in degrees, counts as movement.</summary>
    public static LFloat DegGap = new(true, 100);

    /// <summary>The game object this collider belongs to, for the game's own use.</summary>
    public object? EntityObject;

    /// <summary>
    /// The number that a collision system gives the collider when it is first added, counting from 0 in the order of
    /// adding; 0 until then. Peers that add the same colliders in the same order agree on it, so game state may keep it.
    /// In a <see cref="BoundsQuadTree"/> used without a world it is whatever the caller sets.
    /// </summary>
    public int Id;
    public ColliderPrefab Prefab = null!;

    /// <summary>Shared with the owner, who may move the collider through it.</summary>
    public CTransform2D Transform2D = null!;
    public LFloat Height;
    public bool IsTrigger = true;

    /// <summary>A static collider is never re-filed, starts no pair checks and gets no events of its own.</summary>
    public bool IsStatic;
    public FuncOnTriggerEvent? OnTriggerEvent;

    /// <summary>For the game's own use; the world neither sets nor reads it.</summary>
    public BoundsQuadTree? _quadTree;
    public bool IsMoved = true;

    /// <summary>The world that numbered this collider, if any.</summary>
    internal CollisionSystem? World;

    private LVector2 _prePos;
    private LFloat _preDeg;
    private LRect _bound;

    /// <summary>A stored collider moves to the tree of a new layer when it is next added or moved.</summary>
    public int LayerType { get; set; }

    public LVector2 pos
    {
        get => Transform2D.pos;
        set => (Transform2D.pos, IsMoved) = (value, true);
    }

    public LFloat y
    {
        get => Transform2D.y;
        set => (Transform2D.y, IsMoved) = (value, true);
    }

    public LFloat deg
    {
        get => Transform2D.deg;
        set => (Transform2D.deg, IsMoved) = (value, true);
    }

    public void Init(ColliderPrefab prefab, LVector2 pos, LFloat y = default, LFloat deg = default) =>
        Init(prefab, new CTransform2D(pos, y, deg));

    public void Init(ColliderPrefab prefab, CTransform2D trans)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (prefab.parts.Count == 0)
            throw new ArgumentException(
                "The collider's prefab has no parts: give it at least one shape.",
                nameof(prefab)
            );
        Prefab = prefab;
        _bound = prefab.GetBounds();
        Transform2D = trans;
        _prePos = trans.pos;
        _preDeg = trans.deg;
    }

    /// <summary>Notices movement made through the shared transform. Small turns add up until they count.</summary>
    public void DoUpdate(LFloat deltaTime)
    {
        if (pos != _prePos)
            (_prePos, IsMoved) = (pos, true);
        if (LMath.Abs(deg - _preDeg) > DegGap)
            (_preDeg, IsMoved) = (deg, true);
    }

    /// <summary>The bounding rectangle in the world.</summary>
    public LRect GetBounds() => new(_bound.position + pos, _bound.size);

    public virtual void OnLPTriggerEnter(ColliderProxy other) { }

    public virtual void OnLPTriggerStay(ColliderProxy other) { }

    public virtual void OnLPTriggerExit(ColliderProxy other) { }

    public virtual void OnLPCollisionEnter(ColliderProxy other) { }

    public virtual void OnLPCollisionStay(ColliderProxy other) { }

    public virtual void OnLPCollisionExit(ColliderProxy other) { }
}
