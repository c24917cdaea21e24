using Kelvane.Lockstep.Logging;

namespace Kelvane.Collision2D.Shapes;

/// <summary>One shape of a collider and its offset from the collider's owner.</summary>
public class ColliderPart
{
    public required CBaseShape collider;
    public CTransform2D transform = new();
}

/// <summary>The shapes that form a collider; at least one. Many colliders may share a prefab.</summary>
public class ColliderPrefab
{
    public List<ColliderPart> parts = [];

    public CBaseShape collider => parts[0].collider;

    public CTransform2D transform => parts[0].transform;

    /// <summary>The rectangle around all parts, relative to the owner. No rotation of a part changes it.</summary>
    public LRect GetBounds()
    {
        var union = BoundsOf(parts[0]);
        for (var i = 1; i < parts.Count; i++)
        {
            if (BoundsOf(parts[i]) is not { } next)
                continue;
            var known = union ?? next;
            union = new LRect { min = LVector2.Min(known.min, next.min), max = LVector2.Max(known.max, next.max) };
        }
        return union ?? LRect.zero;
    }

    public override string? ToString() => collider.ToString();

    private static LRect? BoundsOf(ColliderPart part)
    {
        switch (part.collider.TypeId)
        {
            case EShape2D.Circle or EShape2D.OBB:
                var radius = ((CCircle)part.collider).radius;
                return LRect.CreateRect(part.transform.pos, new LVector2(radius, radius));
            case EShape2D.AABB:
                return LRect.CreateRect(part.transform.pos, ((CAABB)part.collider).size);
            default:
                Debug.LogError("No support type" + part.collider.TypeId);
                return null;
        }
    }
}
