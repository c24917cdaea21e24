/*
 * Decides whether two placed colliders, or a collider and a loose box or circle, overlap. The
 * public overloads reduce their input to single shapes with a world position and pass each to
 * AnyPartOverlaps, which walks the parts of the other collider and stops at the first hit. Each
 * pair of shapes then reaches the private CheckCollision, which sorts it by kind and picks the
 * matching test in Utils. The region overloads refill a scratch shape kept for each thread, so
 * they must set its fields before every test.
 */
using Kelvane.Collision2D.Shapes;

namespace Kelvane.Collision2D;

/// <summary>Tests placed colliders for overlap. Only circles and boxes overlap anything.</summary>
/// <remarks>Only positions take part: a transform's heading and height neither turn nor lift a shape.</remarks>
public static class CollisionHelper
{
    /// <summary>
    /// Created on first use by each thread, since an initializer on a thread-static field would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic]
    private static COBB? tempOBB;

    [ThreadStatic]
    private static CCircle? tempCircle;

    /// <summary>The pairs of kinds a ≤ b, numbered 16·a + b.</summary>
    public enum ECollisionPair
    {
        Seg_Seg = 0x00,
        Seg_Ray,
        Seg_Circle,
        Seg_AABB,
        Seg_OBB,
        Seg_Polygon,
        Ray_Ray = 0x11,
        Ray_Circle,
        Ray_AABB,
        Ray_OBB,
        Ray_Polygon,
        Circle_Circle = 0x22,
        Circle_AABB,
        Circle_OBB,
        Circle_Polygon,
        AABB_AABB = 0x33,
        AABB_OBB,
        AABB_Polygon,
        OBB_OBB = 0x44,
        OBB_Polygon,
        Polygon_Polygon = 0x55,
    }

    /// <summary>Whether any part of one collider overlaps any part of the other.</summary>
    public static bool CheckCollision(
        ColliderPrefab col1,
        CTransform2D trans1,
        ColliderPrefab col2,
        CTransform2D trans2
    )
    {
        // Pairs every part with every part until one overlaps: 2 parts against 3 take at most 6
        // tests. A collider without parts overlaps nothing.
        foreach (var part in col1.parts)
        {
            if (AnyPartOverlaps(col2, trans2, part.collider, trans1 + part.transform))
                return true;
        }
        return false;
    }

    /// <summary>Whether a collider overlaps the box of half extents <paramref name="size"/>.</summary>
    public static bool CheckCollision(
        ColliderPrefab col1,
        CTransform2D trans1,
        LVector2 pos,
        LVector2 size,
        LVector2 up
    )
    {
        // The radius must follow the size, because the box tests first compare bounding circles
        // and a stale one could reject a real overlap. Half extents (3, 4) give radius 5. The up
        // vector must have unit length, as extents are compared with projections onto it.
        var box = tempOBB ??= new COBB(LVector2.zero, LFloat.zero);
        (box.size, box.up, box.radius) = (size, up, size.magnitude);
        return AnyPartOverlaps(col1, trans1, box, new Transform2D { pos = pos });
    }

    /// <summary>Whether a collider overlaps a circle.</summary>
    public static bool CheckCollision(ColliderPrefab col1, CTransform2D trans1, LVector2 pos, LFloat radius)
    {
        var circle = tempCircle ??= new CCircle();
        circle.radius = radius;
        return AnyPartOverlaps(col1, trans1, circle, new Transform2D { pos = pos });
    }

    private static bool AnyPartOverlaps(
        ColliderPrefab collider,
        CTransform2D owner,
        CBaseShape shape,
        Transform2D place
    )
    {
        foreach (var part in collider.parts)
        {
            if (CheckCollision(part.collider, owner + part.transform, shape, place))
                return true;
        }
        return false;
    }

    private static bool CheckCollision(CBaseShape col1, Transform2D trans1, CBaseShape col2, Transform2D trans2)
    {
        var (kind1, kind2) = ((int)col1.TypeId, (int)col2.TypeId);
        // Overlap is symmetric, so swapping shapes together with their transforms keeps the
        // answer. Equal kinds are not swapped, so this recurses at most once.
        if (kind2 < kind1)
            return CheckCollision(col2, trans2, col1, trans1);

        var (p1, p2) = (trans1.pos, trans2.pos);
        // Kinds 2 and 4 give 2 << 4 | 4 = 0x24, Circle_OBB. The type patterns must match too; any
        // other combination, such as one with a segment, ray or polygon, falls through to false.
        return ((ECollisionPair)(kind1 << 4 | kind2), col1, col2) switch
        {
            (ECollisionPair.Circle_Circle, CCircle a, CCircle b) => Utils.TestCircleCircle(p1, a.radius, p2, b.radius),
            (ECollisionPair.Circle_AABB, CCircle a, CAABB b) => Utils.TestCircleAABB(
                p1,
                a.radius,
                p2,
                b.radius,
                b.size
            ),
            (ECollisionPair.Circle_OBB, CCircle a, COBB b) => Utils.TestCircleOBB(
                p1,
                a.radius,
                p2,
                b.radius,
                b.size,
                b.up
            ),
            (ECollisionPair.AABB_AABB, CAABB a, CAABB b) => Utils.TestAABBAABB(
                p1,
                a.radius,
                a.size,
                p2,
                b.radius,
                b.size
            ),
            (ECollisionPair.AABB_OBB, CAABB a, COBB b) => Utils.TestAABBOBB(
                p1,
                a.radius,
                a.size,
                p2,
                b.radius,
                b.size,
                b.up
            ),
            (ECollisionPair.OBB_OBB, COBB a, COBB b) => Utils.TestOBBOBB(
                p1,
                a.radius,
                a.size,
                a.up,
                p2,
                b.radius,
                b.size,
                b.up
            ),
            _ => false,
        };
    }
}
