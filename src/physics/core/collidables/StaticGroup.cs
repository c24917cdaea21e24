/*
 * Treats many collidables as one static entry by handing each query to the group shape, which
 * keeps them in a tree. The cast overloads differ only in ray or convex sweep and in the filter,
 * and all go through HitOf, which reduces the shape's result to a plain RayHit. The bounding box
 * comes from the same tree.
 */
namespace Kelvane.Physics.Core.Collidables;

/// <summary>Many motionless collidables under one broad-phase entry.</summary>
/// <remarks>Members raise immediate events only. A cast's filter is asked about the members, not the group.</remarks>
public class StaticGroup : StaticCollidable<StaticGroup>
{
    public StaticGroup(IList<Collidable> collidables) => base.Shape = new StaticGroupShape(collidables, this);

    public new StaticGroupShape Shape => (StaticGroupShape)shape;

    public override void UpdateBoundingBox() => boundingBox = Shape.CollidableTree.BoundingBox;

    public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
        HitOf(Shape.RayCast(ray, maximumLength, out var result), result, out rayHit);

    public override bool RayCast(
        FixRay ray,
        Fix64 maximumLength,
        Func<BroadPhaseEntry, bool> filter,
        out RayHit rayHit
    ) => HitOf(Shape.RayCast(ray, maximumLength, filter, out var result), result, out rayHit);

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    ) => HitOf(Shape.ConvexCast(castShape, ref startingTransform, ref sweep, out var result), result, out hit);

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        Func<BroadPhaseEntry, bool> filter,
        out RayHit hit
    ) => HitOf(Shape.ConvexCast(castShape, ref startingTransform, ref sweep, filter, out var result), result, out hit);

    /// <summary>
    /// Arguments are evaluated left to right, so the cast in the first one has filled result before
    /// it is passed here. On a miss, hit still receives result.HitData, so callers must go by the
    /// return value.
    /// </summary>
    private static bool HitOf(bool isHit, in RayCastResult result, out RayHit hit)
    {
        hit = result.HitData;
        return isHit;
    }
}
