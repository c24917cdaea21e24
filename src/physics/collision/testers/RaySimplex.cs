namespace Kelvane.Physics.Collision.Testers;

/// <summary>The simplex of a cast: up to four support points of the target.</summary>
/// <remarks>
/// The nearest-point operations are called on the shifted copy and reduce the simplex that it was copied from.
/// </remarks>
public struct RaySimplex
{
    public FixVector3 A;
    public FixVector3 B;
    public FixVector3 C;
    public FixVector3 D;
    public SimplexState State;

    public readonly void GetPointClosestToOrigin(ref RaySimplex simplex, out FixVector3 point) =>
        point = Reduce(State, ref simplex);

    public readonly void GetPointOnSegmentClosestToOrigin(ref RaySimplex simplex, out FixVector3 point) =>
        point = Reduce(SimplexState.Segment, ref simplex);

    public readonly void GetPointOnTriangleClosestToOrigin(ref RaySimplex simplex, out FixVector3 point) =>
        point = Reduce(SimplexState.Triangle, ref simplex);

    public readonly void GetPointOnTetrahedronClosestToOrigin(ref RaySimplex simplex, out FixVector3 point) =>
        point = Reduce(SimplexState.Tetrahedron, ref simplex);

    /// <summary>Appends a point. The shifted copy holds the offsets from each point to the hit location.</summary>
    public void AddNewSimplexPoint(ref FixVector3 point, ref FixVector3 hitLocation, out RaySimplex shiftedSimplex)
    {
        SimplexFeature.Append(State, point, ref A, ref B, ref C, ref D);
        State = SimplexFeature.Grown(State);
        shiftedSimplex.A = hitLocation - A;
        shiftedSimplex.B = hitLocation - B;
        shiftedSimplex.C = hitLocation - C;
        shiftedSimplex.D = hitLocation - D;
        shiftedSimplex.State = State;
    }

    /// <summary>The scale of the termination test: the largest squared distance from the ray's origin.</summary>
    public readonly Fix64 GetErrorTolerance(ref FixVector3 rayOrigin) =>
        SimplexFeature.Spread(State, A, B, C, D, rayOrigin);

    private readonly FixVector3 Reduce(SimplexState state, ref RaySimplex simplex)
    {
        var feature = SimplexFeature.Nearest(state, A, B, C, D);
        feature.Keep(ref simplex.A, ref simplex.B, ref simplex.C, simplex.D);
        simplex.State = feature.State;
        return feature.Point;
    }
}
