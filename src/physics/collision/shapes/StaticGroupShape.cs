namespace Kelvane.Physics.Collision.Shapes;

/// <summary>The members of a <see cref="Core.Collidables.StaticGroup"/>, in a tree.</summary>
public class StaticGroupShape(IList<Collidable> collidables, StaticGroup owner) : CollisionShape
{
    public StaticGroup StaticGroup { get; set; } = owner;

    public BoundingBoxTree<Collidable> CollidableTree { get; set; } = new(collidables);

    public void Add(Collidable collidable)
    {
        CollidableTree.Add(collidable);
        OnShapeChanged();
    }

    public void Remove(Collidable collidable)
    {
        CollidableTree.Remove(collidable);
        OnShapeChanged();
    }

    /// <summary>Finds the member that a ray meets first.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, out RayCastResult result) =>
        RayCast(ray, maximumLength, null, out result);

    /// <summary>Finds the member that a ray meets first, among those that the filter accepts.</summary>
    public bool RayCast(FixRay ray, Fix64 maximumLength, Func<BroadPhaseEntry, bool>? filter, out RayCastResult result)
    {
        var members = PhysicsResources.GetCollidableList();
        CollidableTree.GetOverlaps(ray, maximumLength, members);
        return FindFirst(new MemberCast(ray, maximumLength, filter), members, out result);
    }

    /// <summary>Finds the member that a swept shape meets first.</summary>
    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        out RayCastResult result
    ) => ConvexCast(castShape, ref startingTransform, ref sweep, null, out result);

    /// <summary>Finds the member that a swept shape meets first, among those that the filter accepts.</summary>
    public bool ConvexCast(
        ConvexShape castShape,
        ref RigidTransform startingTransform,
        ref FixVector3 sweep,
        Func<BroadPhaseEntry, bool>? filter,
        out RayCastResult result
    )
    {
        castShape.GetSweptBoundingBox(ref startingTransform, ref sweep, out var box);
        var members = PhysicsResources.GetCollidableList();
        CollidableTree.GetOverlaps(box, members);
        return FindFirst(new MemberCast(castShape, startingTransform, sweep, filter), members, out result);
    }

    /// <summary>Gives the list back.</summary>
    private static bool FindFirst(MemberCast cast, RawList<Collidable> members, out RayCastResult result)
    {
        result = default;
        result.HitData.T = Fix64.MaxValue;
        for (int i = 0; i < members.Count; i++)
        {
            if (cast.Improves(members.Elements[i], ref result.HitData))
                result.HitObject = members.Elements[i];
        }
        PhysicsResources.GiveBack(members);
        return result.HitData.T < Fix64.MaxValue;
    }
}
