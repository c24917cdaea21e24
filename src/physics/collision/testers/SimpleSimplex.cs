namespace Kelvane.Physics.Collision.Testers;

/// <summary>The simplex of a boolean intersection test: up to four points of a Minkowski difference.</summary>
public struct SimpleSimplex
{
    public FixVector3 A;
    public FixVector3 B;
    public FixVector3 C;
    public FixVector3 D;
    public SimplexState State;

    /// <summary>Reduces the simplex to its feature nearest the origin; true when it encloses the origin.</summary>
    public bool GetPointClosestToOrigin(out FixVector3 point)
    {
        if (State != SimplexState.Segment)
            return Reduce(State, out point);
        GetPointOnSegmentClosestToOrigin(out point);
        return false;
    }

    /// <summary>B was found beyond the origin as seen from A, so the nearest point lies between them.</summary>
    public readonly void GetPointOnSegmentClosestToOrigin(out FixVector3 point)
    {
        var ab = B - A;
        point = A + ab * (-FixVector3.Dot(A, ab) / ab.LengthSquared());
    }

    public void GetPointOnTriangleClosestToOrigin(out FixVector3 point) => Reduce(SimplexState.Triangle, out point);

    public bool GetPointOnTetrahedronClosestToOrigin(out FixVector3 point) =>
        Reduce(SimplexState.Tetrahedron, out point);

    public void AddNewSimplexPoint(ref FixVector3 point)
    {
        SimplexFeature.Append(State, point, ref A, ref B, ref C, ref D);
        State = SimplexFeature.Grown(State);
    }

    /// <summary>The scale of the termination test: the largest squared length of the points.</summary>
    public readonly Fix64 GetErrorTolerance() => SimplexFeature.Spread(State, A, B, C, D);

    private bool Reduce(SimplexState state, out FixVector3 point)
    {
        var feature = SimplexFeature.Nearest(state, A, B, C, D);
        feature.Keep(ref A, ref B, ref C, D);
        State = feature.State;
        point = feature.Point;
        return State == SimplexState.Tetrahedron;
    }
}
