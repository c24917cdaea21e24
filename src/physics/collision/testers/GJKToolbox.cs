namespace Kelvane.Physics.Collision.Testers;

/// <summary>
/// Intersection tests, closest points and casts of convex shapes by the Gilbert-Johnson-Keerthi algorithm.
/// </summary>
/// <remarks>
/// The normals of hits are not of unit length; a cast that starts inside gives T = 0 and a zero normal.
/// </remarks>
public static class GJKToolbox
{
    private const int EmbeddedSphereAttempts = 4;

    // A cast that is still closing in at the limit may run on to this many times it. Random casts at rounded and flat
    // shapes converge within twice the default limit.
    private const int ClosingIterationFactor = 4;

    /// <summary>
    /// Beyond this many iterations a test reports separation, and a cast a miss unless it is still closing in.
    /// </summary>
    public static int MaximumGJKIterations = 15;

    /// <summary>Beyond this many iterations the closest-point search also stops on slow convergence.</summary>
    public static int HighGJKIterations = 8;

    /// <summary>Whether two shapes, margins included, touch or overlap.</summary>
    public static bool AreShapesIntersecting(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform transformA,
        ref RigidTransform transformB
    )
    {
        FixVector3 axis = default;
        return AreShapesIntersecting(shapeA, shapeB, ref transformA, ref transformB, ref axis);
    }

    /// <summary>The same, starting from the axis (in A's frame) that separated the shapes last time.</summary>
    public static bool AreShapesIntersecting(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        ref FixVector3 localSeparatingAxis
    )
    {
        var difference = MinkowskiDifference.Between(shapeA, shapeB, ref transformA, ref transformB);
        var simplex = new SimpleSimplex { A = difference.Support(localSeparatingAxis), State = SimplexState.Point };
        for (int i = 0; i < MaximumGJKIterations; i++)
        {
            if (
                simplex.GetPointClosestToOrigin(out var closest)
                || closest.LengthSquared() <= Toolbox.BigEpsilon * simplex.GetErrorTolerance()
            )
            {
                return true;
            }
            var next = difference.Support(-closest);
            if (FixVector3.Dot(next, closest) > F64.C0)
            {
                localSeparatingAxis = -closest;
                return false;
            }
            simplex.AddNewSimplexPoint(ref next);
        }
        return false;
    }

    /// <summary>The closest world points of two cores (margins excluded). True when the cores intersect.</summary>
    public static bool GetClosestPoints(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        out FixVector3 closestPointA,
        out FixVector3 closestPointB
    )
    {
        CachedSimplex cold = default;
        return GetClosestPoints(
            shapeA,
            shapeB,
            ref transformA,
            ref transformB,
            ref cold,
            out closestPointA,
            out closestPointB
        );
    }

    /// <summary>The same, resuming from the simplex of an earlier call and leaving its own there.</summary>
    public static bool GetClosestPoints(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        ref CachedSimplex cachedSimplex,
        out FixVector3 closestPointA,
        out FixVector3 closestPointB
    )
    {
        MinkowskiToolbox.GetLocalTransform(ref transformA, ref transformB, out var localTransformB);
        bool intersecting = GetClosestPoints(
            shapeA,
            shapeB,
            ref localTransformB,
            ref cachedSimplex,
            out var onA,
            out var onB
        );
        var orientation = Matrix3x3.CreateFromQuaternion(transformA.rotation);
        closestPointA = Matrix3x3.Transform(onA, orientation) + transformA.Position;
        closestPointB = Matrix3x3.Transform(onB, orientation) + transformA.Position;
        return intersecting;
    }

    /// <summary>Casts a ray against a shape. T is in multiples of the ray's direction.</summary>
    public static bool RayCast(
        FixRay ray,
        ConvexShape shape,
        ref RigidTransform shapeTransform,
        Fix64 maximumLength,
        out RayHit hit
    ) => SphereCast(ray, F64.C0, shape, ref shapeTransform, maximumLength, out hit);

    /// <summary>
    /// Moves a sphere along a ray against a shape. The location is the sphere's centre at the impact.
    /// </summary>
    public static bool SphereCast(
        FixRay ray,
        Fix64 radius,
        ConvexShape shape,
        ref RigidTransform shapeTransform,
        Fix64 maximumLength,
        out RayHit hit
    ) => SphereCast(ray, radius, shape, ref shapeTransform, maximumLength, Fix64.MaxValue, out hit);

    /// <summary>
    /// A sphere cast for continuous detection: a sphere that starts embedded is shrunk and cast again.
    /// </summary>
    public static bool CCDSphereCast(
        FixRay ray,
        Fix64 radius,
        ConvexShape target,
        ref RigidTransform shapeTransform,
        Fix64 maximumLength,
        out RayHit hit
    )
    {
        // A cast's tolerance grows with its target. On wide ground it could take in the whole body, which would then
        // count as embedded and pass through. The gap is capped only there, and for the bare centre's cast as well.
        var largestGapSquared = radius * radius * F64.C0p0625;
        for (int attempt = 0; attempt < EmbeddedSphereAttempts; attempt++)
        {
            if (!SphereCast(ray, radius, target, ref shapeTransform, maximumLength, largestGapSquared, out hit))
                return false;
            if (hit.T != F64.C0)
                return hit.T > F64.C0;
            radius *= MotionSettings.CoreShapeScaling;
        }
        return SphereCast(ray, F64.C0, target, ref shapeTransform, maximumLength, largestGapSquared, out hit)
            && hit.T > F64.C0;
    }

    /// <summary>Sweeps a shape against one that stands still. T is a fraction of the sweep.</summary>
    public static bool ConvexCast(
        ConvexShape sweptShape,
        ConvexShape target,
        ref FixVector3 sweep,
        ref RigidTransform startingSweptTransform,
        ref RigidTransform targetTransform,
        out RayHit hit
    )
    {
        FixVector3 still = default;
        return ConvexCast(
            sweptShape,
            target,
            ref sweep,
            ref still,
            ref startingSweptTransform,
            ref targetTransform,
            out hit
        );
    }

    /// <summary>Sweeps two shapes against each other. The location lies on A; the normal points from A to B.</summary>
    public static bool ConvexCast(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref FixVector3 sweepA,
        ref FixVector3 sweepB,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        out RayHit hit
    )
    {
        var difference = MinkowskiDifference.Between(shapeA, shapeB, ref transformA, ref transformB);
        var motion = FixQuaternion.Transform(sweepA - sweepB, FixQuaternion.Conjugate(transformA.rotation));
        hit = new RayHit { Tag = shapeB };

        // −PositionB lies inside the difference, so this is the offset from the target to the ray's origin.
        if (
            !Advance(
                ref difference,
                new FixRay(default, -motion),
                difference.PositionB,
                F64.C1,
                Fix64.MaxValue,
                ref hit
            )
        )
            return false;
        hit.Location = MPRToolbox.GetLocalPosition(difference, hit.Location);
        ConvexShape.ToWorld(ref hit, transformA);
        hit.Location += sweepA * hit.T;
        return true;
    }

    internal static bool GetClosestPoints(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform localTransformB,
        ref CachedSimplex cachedSimplex,
        out FixVector3 localClosestPointA,
        out FixVector3 localClosestPointB
    )
    {
        var difference = new MinkowskiDifference(shapeA, shapeB, localTransformB);
        var simplex = new PairSimplex(ref cachedSimplex, ref localTransformB);
        bool intersecting;
        for (int i = 1; ; i++)
        {
            intersecting =
                simplex.GetPointClosestToOrigin(out var closest)
                || closest.LengthSquared() <= Toolbox.Epsilon * simplex.ErrorTolerance;
            if (intersecting || i > MaximumGJKIterations || simplex.GetNewSimplexPoint(difference, i, closest))
                break;
        }

        if (intersecting)
            localClosestPointA = localClosestPointB = default;
        else
            simplex.GetClosestPoints(out localClosestPointA, out localClosestPointB);
        simplex.UpdateCachedSimplex(ref cachedSimplex);
        return intersecting;
    }

    private static bool SphereCast(
        FixRay ray,
        Fix64 radius,
        ConvexShape shape,
        ref RigidTransform shapeTransform,
        Fix64 maximumLength,
        Fix64 largestGapSquared,
        out RayHit hit
    )
    {
        var target = new RoundedShape(shape, radius);
        var local = ConvexShape.ToLocal(ray, shapeTransform);
        hit = new RayHit { Tag = shape };
        if (
            !FarRay.BringNear(ref local, shape.MaximumRadius + radius, ref maximumLength, out var advance)
            || !Advance(ref target, local, local.Position, maximumLength, largestGapSquared, ref hit)
        )
            return false;
        hit.T += advance;
        ConvexShape.ToWorld(ref hit, shapeTransform);
        return true;
    }

    /// <summary>
    /// Conservative advancement: the hit moves along the ray to each plane found to separate it from the target.
    /// <paramref name="offset"/> runs from a point of the target to the ray's origin.
    /// </summary>
    private static bool Advance<TSet>(
        ref TSet target,
        FixRay ray,
        FixVector3 offset,
        Fix64 maximumLength,
        Fix64 largestGapSquared,
        ref RayHit hit
    )
        where TSet : struct, ISupportMap
    {
        RaySimplex simplex = default;
        hit.Location = ray.Position;
        var (closestGap, closestT) = (Fix64.MaxValue, hit.T);
        for (int count = 1; ; count++)
        {
            var gap = offset.LengthSquared();
            if (
                gap <= Toolbox.Epsilon
                || gap
                    < MathHelper.Min(Toolbox.Epsilon * simplex.GetErrorTolerance(ref ray.Position), largestGapSquared)
            )
                return true;

            // A search that still closes in, by moving on or by finding the target nearer, is not given up at the
            // limit: past it, only a search that has stalled ends in a miss.
            bool closing = gap < closestGap || hit.T != closestT;
            if (closing)
                (closestGap, closestT) = (gap, hit.T);
            if (count > MaximumGJKIterations && (!closing || count / ClosingIterationFactor > MaximumGJKIterations))
                return false;

            var point = target.Support(offset);
            var separation = FixVector3.Dot(offset, hit.Location - point);
            if (separation > F64.C0)
            {
                var approach = FixVector3.Dot(offset, ray.Direction);
                if (approach >= F64.C0)
                    return false;
                hit.T = Fix64.SafeSub(hit.T, separation / approach);
                if (hit.T > maximumLength)
                    return false;
                hit.Location = ray.Position + ray.Direction * hit.T;
                hit.Normal = offset;
            }
            simplex.AddNewSimplexPoint(ref point, ref hit.Location, out var shifted);
            shifted.GetPointClosestToOrigin(ref simplex, out offset);
        }
    }
}
