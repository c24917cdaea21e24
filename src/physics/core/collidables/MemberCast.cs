namespace Kelvane.Physics.Core.Collidables;

/// <summary>A ray or a swept shape, with an optional filter, to be tried on the members of a group in turn.</summary>
internal struct MemberCast
{
    private readonly Func<BroadPhaseEntry, bool>? filter;
    private readonly FixRay ray;
    private readonly Fix64 maximumLength;
    private readonly ConvexShape? shape;
    private RigidTransform start;
    private FixVector3 sweep;

    public MemberCast(FixRay ray, Fix64 maximumLength, Func<BroadPhaseEntry, bool>? filter) =>
        (this.ray, this.maximumLength, this.filter) = (ray, maximumLength, filter);

    public MemberCast(ConvexShape shape, RigidTransform start, FixVector3 sweep, Func<BroadPhaseEntry, bool>? filter) =>
        (this.shape, this.start, this.sweep, this.filter) = (shape, start, sweep, filter);

    /// <summary>Replaces the best hit when the member is hit strictly earlier.</summary>
    public bool Improves(Collidable member, ref RayHit best)
    {
        RayHit hit;
        bool isHit = (shape, filter) switch
        {
            (null, null) => member.RayCast(ray, maximumLength, out hit),
            (null, _) => member.RayCast(ray, maximumLength, filter, out hit),
            (_, null) => member.ConvexCast(shape, ref start, ref sweep, out hit),
            _ => member.ConvexCast(shape, ref start, ref sweep, filter, out hit),
        };
        if (!isHit || hit.T >= best.T)
            return false;
        best = hit;
        return true;
    }
}
