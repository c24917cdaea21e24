/*
 * Casts rays and moving convex shapes against the children of a compound and reports the nearest
 * hit. The overloads all lead to two methods, one for each kind of cast, that also hand out the
 * child. Each of these takes a pooled list, lets the hierarchy's tree fill it with candidates, and
 * passes it to FindFirst, which tests them one by one. The tree is refitted in
 * UpdateBoundingBoxInternal, so that has to run after the children move for a cast to find them.
 */
namespace Kelvane.Physics.Core.Collidables;

// Of children hit at the same T the first in the tree's order wins. A filter is asked about the compound and then
// about each child.
public partial class CompoundCollidable
{
    public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
        RayCast(ray, maximumLength, null, out rayHit, out _);

    public override bool RayCast(
        FixRay ray,
        Fix64 maximumLength,
        Func<BroadPhaseEntry, bool> filter,
        out RayHit rayHit
    ) => RayCast(ray, maximumLength, filter, out rayHit, out _);

    /// <summary>The result's object is the collidable of the child that was hit.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, out RayCastResult result) =>
        RayCast(ray, maximumLength, null, out result);

    /// <summary>The result's object is the collidable of the child that was hit.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, Func<BroadPhaseEntry, bool>? filter, out RayCastResult result)
    {
        // The returned bool can be dropped, because ToResult derives the same answer from whether
        // there is a child.
        RayCast(ray, maximumLength, filter, out var hit, out var child);
        return ToResult(hit, child, out result);
    }

    public bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit, out CompoundChild? hitChild) =>
        RayCast(ray, maximumLength, null, out rayHit, out hitChild);

    /// <summary>The hit's tag is that of the child's shape.</summary>
    public bool RayCast(
        FixRay ray,
        Fix64 maximumLength,
        Func<BroadPhaseEntry, bool>? filter,
        out RayHit rayHit,
        out CompoundChild? hitChild
    )
    {
        rayHit = default;
        var candidates = PhysicsResources.GetCompoundChildList();
        // If the filter refuses the compound, the list stays empty and the cast ends as a miss. It
        // still goes through FindFirst, which gives the list back.
        if (filter is null || filter(this))
            hierarchy.Tree.GetOverlaps(ray, maximumLength, candidates);
        hitChild = FindFirst(new MemberCast(ray, maximumLength, filter), candidates, ref rayHit);
        // Set after the search, so it replaces whatever tag the search left, and is null on a
        // miss.
        rayHit.Tag = hitChild?.Entry.Shape.Tag;
        return hitChild is not null;
    }

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    ) => ConvexCast(castShape, ref startingTransform, ref sweep, null, out hit, out _);

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        Func<BroadPhaseEntry, bool> filter,
        out RayHit hit
    ) => ConvexCast(castShape, ref startingTransform, ref sweep, filter, out hit, out _);

    /// <summary>The result's object is the collidable of the child that was hit.</summary>
    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayCastResult result
    ) => ConvexCast(castShape, ref startingTransform, ref sweep, null, out result);

    /// <summary>The result's object is the collidable of the child that was hit.</summary>
    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        Func<BroadPhaseEntry, bool>? filter,
        out RayCastResult result
    )
    {
        ConvexCast(castShape, ref startingTransform, ref sweep, filter, out var hit, out var child);
        return ToResult(hit, child, out result);
    }

    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit,
        out CompoundChild? hitChild
    ) => ConvexCast(castShape, ref startingTransform, ref sweep, null, out hit, out hitChild);

    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        Func<BroadPhaseEntry, bool>? filter,
        out RayHit hit,
        out CompoundChild? hitChild
    )
    {
        // The tag starts as that of the cast shape, not of the shape that is hit, and as null when
        // there is a filter. Unlike the ray cast, this method does not set it again after the
        // search.
        hit = new RayHit { Tag = filter is null ? castShape.Tag : null };
        var candidates = PhysicsResources.GetCompoundChildList();
        if (filter is null || filter(this))
        {
            // The box covers the shape along its whole sweep, so the tree also offers children
            // that are met only on the way. It is a coarse test: a candidate may still be missed
            // by the cast itself.
            castShape.GetSweptBoundingBox(ref startingTransform, ref sweep, out var box);
            hierarchy.Tree.GetOverlaps(box, candidates);
        }
        hitChild = FindFirst(new MemberCast(castShape, startingTransform, sweep, filter), candidates, ref hit);
        return hitChild is not null;
    }

    /// <summary>Gives the list back.</summary>
    private static CompoundChild? FindFirst(MemberCast cast, RawList<CompoundChild> candidates, ref RayHit hit)
    {
        CompoundChild? first = null;
        // Starts at the largest value so that the first real hit counts as an improvement. Without
        // candidates T keeps the caller's zero, so a miss has to be told by the null child and not
        // by T.
        if (candidates.Count > 0)
            hit.T = Fix64.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            // The hit carries the best T from one child to the next. For children hit at 5, 3 and
            // 3, T falls to 5 and then 3, and the second child is kept because the third does not
            // improve on it.
            if (cast.Improves(candidates.Elements[i].CollisionInformation, ref hit))
                first = candidates.Elements[i];
        }
        // The list must not be touched after this; the chosen child has already been taken out of
        // it.
        PhysicsResources.GiveBack(candidates);
        return first;
    }

    private static bool ToResult(RayHit hit, CompoundChild? child, out RayCastResult result)
    {
        // A miss yields a default result, so the T that the search started from does not reach the
        // caller.
        result = child is null ? default : new RayCastResult(hit, child.CollisionInformation);
        return child is not null;
    }
}
