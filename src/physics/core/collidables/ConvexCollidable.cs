/*
 * Answers ray casts, convex casts and box updates for an entity's convex shape by passing the
 * shape and its current world transform to the shape's own routines or to MPRToolbox.
 */
namespace Kelvane.Physics.Core.Collidables;

/// <summary>A collidable over one convex shape.</summary>
public abstract class ConvexCollidable : EntityCollidable
{
    protected ConvexCollidable(ConvexShape shape)
        : base(shape) { }

    public new ConvexShape Shape => (ConvexShape)shape;

    public override bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayHit hit
    )
    {
        // Only castShape travels during the cast, so this collidable's side of the sweep gets zero
        // motion.
        FixVector3 still = default;
        return MPRToolbox.Sweep(
            castShape,
            Shape,
            ref sweep,
            ref still,
            ref startingTransform,
            ref worldTransform,
            out hit
        );
    }
}

/// <summary>A collidable over a convex shape of a known kind. The kind selects the pair handlers.</summary>
public class ConvexCollidable<T>(T shape) : ConvexCollidable(shape)
    where T : ConvexShape
{
    public new T Shape => (T)base.shape;

    public override bool RayCast(FixRay ray, Fix64 maximumLength, out RayHit rayHit) =>
        base.Shape.RayTest(ref ray, ref worldTransform, maximumLength, out rayHit);

    protected internal override void UpdateBoundingBoxInternal(Fix64 dt)
    {
        base.Shape.GetBoundingBox(ref worldTransform, out boundingBox);
        // With a dt of zero this returns before it reads the entity, so a collidable that has none
        // can still get its tight box.
        ExpandBoundingBox(ref boundingBox, dt);
    }
}
