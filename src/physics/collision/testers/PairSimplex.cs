namespace Kelvane.Physics.Collision.Testers;

/// <summary>The simplex of a closest-point search. It remembers the point of each core behind every vertex.</summary>
/// <remarks>All points are in A's frame.</remarks>
public struct PairSimplex
{
    /// <summary>
    /// The search stops when a new point gains less than this share of the tolerance, and, once the squared distance
    /// is below <see cref="Toolbox.Epsilon"/> times the tolerance, less than this share of that distance over
    /// <see cref="Toolbox.Epsilon"/>. 1e-8 by default. A larger value ends searches sooner, but beside a shape far
    /// larger than the body a stop still needs a gain below the default's share of the squared distance.
    /// </summary>
    public static Fix64 ProgressionEpsilon = Fix64.FromRaw(DefaultProgressionRaw);

    /// <summary>The raw value of <see cref="ProgressionEpsilon"/>'s default, 42, about 9.78e-9.</summary>
    internal const long DefaultProgressionRaw = 42;

    private static readonly Fix64 DefaultProgression = Fix64.FromRaw(DefaultProgressionRaw);

    /// <summary>The largest share of the squared distance that a stop beside a much larger shape may leave.</summary>
    private static readonly Fix64 DefaultShare = DefaultProgression / Toolbox.Epsilon;

    /// <summary>The same for the change in squared distance, late in a search. 1e-7 by default.</summary>
    public static Fix64 DistanceConvergenceEpsilon = Fix64.FromRaw(429);

    public ContributingShapeSimplex SimplexA;
    public ContributingShapeSimplex SimplexB;
    public FixVector3 A;
    public FixVector3 B;
    public FixVector3 C;
    public FixVector3 D;
    public SimplexState State;

    /// <summary>U, V and W weigh A, B and C in the point nearest the origin.</summary>
    public Fix64 U;
    public Fix64 V;
    public Fix64 W;
    public RigidTransform LocalTransformB;

    private Fix64 errorTolerance;
    private Fix64 previousDistanceToClosest = Fix64.MaxValue;

    /// <summary>Starts from the two shapes' local origins.</summary>
    public PairSimplex(ref RigidTransform localTransformB)
    {
        LocalTransformB = localTransformB;
        State = SimplexState.Point;
        SimplexB.A = localTransformB.Position;
        A = -SimplexB.A;
    }

    /// <summary>Resumes from a cached simplex, or starts from the local origins when that is empty.</summary>
    public PairSimplex(ref CachedSimplex cachedSimplex, ref RigidTransform localTransformB)
        : this(ref localTransformB)
    {
        if (cachedSimplex.State == SimplexState.Empty)
            return;
        State = cachedSimplex.State;
        SimplexA = cachedSimplex.LocalSimplexA;
        SimplexB = Moved(cachedSimplex.LocalSimplexB, default, localTransformB.rotation, localTransformB.Position);
        A = SimplexA.A - SimplexB.A;
        B = SimplexA.B - SimplexB.B;
        C = SimplexA.C - SimplexB.C;
        D = SimplexA.D - SimplexB.D;
    }

    /// <summary>The scale of the termination tests: the largest squared length among the latest vertices.</summary>
    public readonly Fix64 ErrorTolerance => errorTolerance;

    /// <summary>The largest squared length met by the search so far; distances below it times an epsilon count as 0.</summary>
    public readonly Fix64 GetErrorTolerance() => errorTolerance;

    public readonly void UpdateCachedSimplex(ref CachedSimplex simplex)
    {
        var intoB = FixQuaternion.Conjugate(LocalTransformB.rotation);
        simplex.LocalSimplexA = SimplexA;
        simplex.LocalSimplexB = Moved(SimplexB, -LocalTransformB.Position, intoB, default);
        simplex.State = State;
    }

    /// <summary>Reduces the simplex to its feature nearest the origin; true when it encloses the origin.</summary>
    public bool GetPointClosestToOrigin(out FixVector3 point) => Reduce(State, out point);

    public void GetPointOnSegmentClosestToOrigin(out FixVector3 point) => Reduce(SimplexState.Segment, out point);

    public void GetPointOnTriangleClosestToOrigin(out FixVector3 point) => Reduce(SimplexState.Triangle, out point);

    public bool GetPointOnTetrahedronClosestToOrigin(out FixVector3 point) =>
        Reduce(SimplexState.Tetrahedron, out point);

    /// <summary>Extends the simplex toward the origin. True means that the search should stop.</summary>
    public bool GetNewSimplexPoint(
        ConvexShape shapeA,
        ConvexShape shapeB,
        int iterationCount,
        ref FixVector3 closestPoint
    ) => GetNewSimplexPoint(new MinkowskiDifference(shapeA, shapeB, LocalTransformB), iterationCount, closestPoint);

    /// <summary>The points of the two cores behind the point nearest the origin.</summary>
    public readonly void GetClosestPoints(out FixVector3 closestPointA, out FixVector3 closestPointB)
    {
        closestPointA = Blend(SimplexA);
        closestPointB = Blend(SimplexB);
    }

    internal bool GetNewSimplexPoint(in MinkowskiDifference difference, int iterationCount, in FixVector3 closestPoint)
    {
        var distanceSquared = FixVector3.Dot(closestPoint, closestPoint);
        if (
            iterationCount > GJKToolbox.HighGJKIterations
            && distanceSquared - previousDistanceToClosest < DistanceConvergenceEpsilon * errorTolerance
        )
        {
            return true;
        }
        previousDistanceToClosest = MathHelper.Min(previousDistanceToClosest, distanceSquared);
        if (State is SimplexState.Empty or SimplexState.Tetrahedron)
            return false;

        var direction = -closestPoint;
        difference.CorePoints(direction, out var onA, out var onB);
        var vertex = onA - onB;
        errorTolerance = MathHelper.Max(SimplexFeature.Spread(State, A, B, C, D), vertex.LengthSquared());
        var progression = FixVector3.Dot(vertex, direction) + distanceSquared;
        var tolerance = ProgressionEpsilon;
        if (progression <= tolerance * errorTolerance && !StopsShort(tolerance, progression, distanceSquared))
            return true;

        SimplexFeature.Append(State, vertex, ref A, ref B, ref C, ref D);
        SimplexFeature.Append(State, onA, ref SimplexA.A, ref SimplexA.B, ref SimplexA.C, ref SimplexA.D);
        SimplexFeature.Append(State, onB, ref SimplexB.A, ref SimplexB.B, ref SimplexB.C, ref SimplexB.D);
        State++;
        return false;
    }

    /// <summary>
    /// Whether a stop for want of progress would come short of a small body beside a large shape.
    /// </summary>
    /// <remarks>
    /// <para>
    /// The progression p = |c|² − c·w is |c| times the gap between the distance |c| and the lower bound that the new
    /// point w gives, and the tolerance scales with the squared length of the farthest point in use. Beside a shape far
    /// larger than the body, such as a small box in the middle of a wide hull, that tolerance dwarfs |c|², and a first
    /// step that closes most of the distance would count as none: the search would report the centres as the closest
    /// points, a gap of a body's height. Once |c|² lies below <see cref="Toolbox.Epsilon"/> times the tolerance, the
    /// band in which the next iteration takes the shapes for touching, a stop also needs p below
    /// <see cref="ProgressionEpsilon"/> times |c|² / <see cref="Toolbox.Epsilon"/>, a gain of about a tenth of |c|² by
    /// default, which the search already needs at every other distance. Elsewhere the stop is unchanged. A search
    /// that goes on here adds w to a simplex that still holds c, so the next iteration finds a distance no larger,
    /// within that band, and ends.
    /// </para>
    /// <para>
    /// A tolerance above the default would let that share grow with it, to about half of |c|² at 5e-8 and ten times
    /// |c|² at 1e-6, where a reported gap can be a body's height: a stop then needs p below the default's share of
    /// |c|² wherever the tolerance would allow more. The quotient p / |c|² saturates rather than wraps, and |c|² is
    /// above zero here, since the search takes a zero distance for touching before it asks for a new point.
    /// </para>
    /// </remarks>
    private readonly bool StopsShort(Fix64 tolerance, Fix64 progression, Fix64 distanceSquared) =>
        tolerance > DefaultProgression
            ? progression / distanceSquared > DefaultShare
            : distanceSquared < Toolbox.Epsilon * errorTolerance
                && progression > tolerance * (distanceSquared / Toolbox.Epsilon);

    private bool Reduce(SimplexState state, out FixVector3 point)
    {
        var feature = SimplexFeature.Nearest(state, A, B, C, D);
        feature.Keep(ref A, ref B, ref C, D);
        feature.Keep(ref SimplexA.A, ref SimplexA.B, ref SimplexA.C, SimplexA.D);
        feature.Keep(ref SimplexB.A, ref SimplexB.B, ref SimplexB.C, SimplexB.D);
        (State, U, V, W) = (feature.State, F64.C1 - feature.V - feature.W, feature.V, feature.W);
        point = feature.Point;
        return State == SimplexState.Tetrahedron;
    }

    private readonly FixVector3 Blend(in ContributingShapeSimplex points) =>
        State switch
        {
            SimplexState.Point => points.A,
            SimplexState.Segment => points.A * U + points.B * V,
            SimplexState.Triangle => points.A * U + points.B * V + points.C * W,
            _ => default,
        };

    /// <summary>Offsets, rotates and again offsets the points that are in use.</summary>
    private readonly ContributingShapeSimplex Moved(
        in ContributingShapeSimplex points,
        FixVector3 before,
        FixQuaternion rotation,
        FixVector3 after
    )
    {
        var matrix = Matrix3x3.CreateFromQuaternion(rotation);
        ContributingShapeSimplex moved = default;
        moved.A = Matrix3x3.Transform(points.A + before, matrix) + after;
        if (State >= SimplexState.Segment)
            moved.B = Matrix3x3.Transform(points.B + before, matrix) + after;
        if (State >= SimplexState.Triangle)
            moved.C = Matrix3x3.Transform(points.C + before, matrix) + after;
        if (State == SimplexState.Tetrahedron)
            moved.D = Matrix3x3.Transform(points.D + before, matrix) + after;
        return moved;
    }
}
