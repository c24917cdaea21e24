using static Kelvane.Physics.Collision.Testers.PortalSearch;

namespace Kelvane.Physics.Collision.Testers;

/// <summary>Overlap tests, contacts, sweeps and ray casts of convex shapes by Minkowski portal refinement.</summary>
/// <remarks>
/// "Local" forms work in A's frame. The settings are shared by every space and must be the same on every peer.
/// </remarks>
public static class MPRToolbox
{
    private const int TinyNormalMagnification = 65536;

    /// <summary>Iterations allowed for refining a portal.</summary>
    public static int InnerIterationLimit = 15;

    /// <summary>Iterations allowed for finding a portal. A cast that finds none tries as many again.</summary>
    public static int OuterIterationLimit = 15;

    private static Fix64 surfaceEpsilon = Fix64.FromRaw(429);
    private static Fix64 depthRefinementEpsilon = Fix64.FromRaw(429496);
    private static Fix64 rayCastSurfaceEpsilon = Fix64.FromRaw(4);
    private static int maximumDepthRefinementIterations = 3;

    /// <summary>A portal this close to the surface ends an overlap test or surface cast. 1e-7 by default.</summary>
    public static Fix64 SurfaceEpsilon
    {
        get => surfaceEpsilon;
        set => surfaceEpsilon = Positive(value);
    }

    /// <summary>A gain in depth this small ends the refinement of a penetration. 1e-4 by default.</summary>
    public static Fix64 DepthRefinementEpsilon
    {
        get => depthRefinementEpsilon;
        set => depthRefinementEpsilon = Positive(value);
    }

    /// <summary>A portal this close to the surface ends a sweep or ray cast. 1e-9 by default.</summary>
    public static Fix64 RayCastSurfaceEpsilon
    {
        get => rayCastSurfaceEpsilon;
        set => rayCastSurfaceEpsilon = Positive(value);
    }

    /// <summary>The most surface casts that refining one penetration may take.</summary>
    public static int MaximumDepthRefinementIterations
    {
        get => maximumDepthRefinementIterations;
        set =>
            maximumDepthRefinementIterations =
                value > 0 ? value : throw new ArgumentException("Iteration count must be positive.");
    }

    private static RayHit Miss => new() { T = Fix64.MaxValue };

    public static bool AreShapesOverlapping(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform transformA,
        ref RigidTransform transformB
    )
    {
        var difference = MinkowskiDifference.Between(shapeA, shapeB, ref transformA, ref transformB);
        return ContainsOrigin(ref difference, difference.PositionB);
    }

    public static bool AreLocalShapesOverlapping(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform localTransformB
    ) => AreLocalShapesOverlapping(shapeA, shapeB, ref localTransformB.Position, ref localTransformB);

    /// <summary>
    /// The overlap test for shapes whose origins are not their centres: −originRay must lie in A − B.
    /// </summary>
    public static bool AreLocalShapesOverlapping(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref FixVector3 originRay,
        ref RigidTransform localTransformB
    )
    {
        var difference = new MinkowskiDifference(shapeA, shapeB, localTransformB);
        return ContainsOrigin(ref difference, originRay);
    }

    /// <summary>Whether the shapes overlap, and a world point of the overlap.</summary>
    public static bool GetOverlapPosition(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        out FixVector3 position
    )
    {
        MinkowskiToolbox.GetLocalTransform(ref transformA, ref transformB, out var localTransformB);
        bool overlapping = GetLocalOverlapPosition(shapeA, shapeB, ref localTransformB, out position);
        RigidTransform.Transform(ref position, ref transformA, out position);
        return overlapping;
    }

    public static bool GetLocalOverlapPosition(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform localTransformB,
        out FixVector3 position
    )
    {
        var difference = new MinkowskiDifference(shapeA, shapeB, localTransformB);
        return LocateOrigin(ref difference, difference.PositionB, Negligible, out position);
    }

    /// <summary>
    /// For overlapping shapes, the distance from the origin to the surface of A − B, in multiples of the direction.
    /// </summary>
    public static void LocalSurfaceCast(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform localTransformB,
        ref FixVector3 direction,
        out Fix64 t,
        out FixVector3 normal
    )
    {
        var difference = new MinkowskiDifference(shapeA, shapeB, localTransformB);
        t = CastToSurface(ref difference, direction, false, out normal, out _);
    }

    /// <summary>The surface cast, with the matching point on A's surface.</summary>
    public static void LocalSurfaceCast(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform localTransformB,
        ref FixVector3 direction,
        out Fix64 t,
        out FixVector3 normal,
        out FixVector3 position
    )
    {
        var difference = new MinkowskiDifference(shapeA, shapeB, localTransformB);
        t = CastToSurface(ref difference, direction, true, out normal, out position);
    }

    /// <summary>Approaches the smallest penetration by casting along each normal found in turn.</summary>
    public static void RefinePenetration(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform localTransformB,
        Fix64 initialDepth,
        ref FixVector3 initialNormal,
        out Fix64 penetrationDepth,
        out FixVector3 refinedNormal,
        out FixVector3 position
    )
    {
        RefinePenetration(
            shapeA,
            shapeB,
            ref localTransformB,
            ref localTransformB.Position,
            initialDepth,
            ref initialNormal,
            out penetrationDepth,
            out refinedNormal,
            out position
        );
    }

    /// <summary>
    /// The refinement for shapes whose origins are not their centres: −originRay must lie in A − B. Where no cast finds
    /// a portal, the position is found from it.
    /// </summary>
    internal static void RefinePenetration(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform localTransformB,
        ref FixVector3 originRay,
        Fix64 initialDepth,
        ref FixVector3 initialNormal,
        out Fix64 penetrationDepth,
        out FixVector3 refinedNormal,
        out FixVector3 position
    )
    {
        var difference = new MinkowskiDifference(shapeA, shapeB, localTransformB);
        refinedNormal = initialNormal;
        penetrationDepth = Refine(
            ref difference,
            originRay,
            initialDepth,
            initialNormal,
            ref refinedNormal,
            out position
        );
    }

    /// <summary>
    /// A world contact of two overlapping shapes. <paramref name="penetrationAxis"/> is a first guess.
    /// </summary>
    public static bool GetContact(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        ref FixVector3 penetrationAxis,
        out ContactData contact
    )
    {
        contact = default;
        var difference = MinkowskiDifference.Between(shapeA, shapeB, ref transformA, ref transformB);
        var offset = difference.PositionB;
        if (!ContainsOrigin(ref difference, offset))
            return false;

        var depth = Fix64.MaxValue;
        var normal = FixVector3.Up;
        var depthAlong = normal;
        if (penetrationAxis.LengthSquared() > Toolbox.Epsilon)
        {
            depthAlong = FixVector3.Normalize(penetrationAxis);
            depth = CastToSurface(ref difference, depthAlong, false, out normal, out _);
        }
        var faceDepth = Fix64.MaxValue;
        FixVector3 faceNormal = default;
        if (offset.LengthSquared() > Toolbox.Epsilon)
        {
            var towardB = FixVector3.Normalize(offset);
            var other = CastToSurface(ref difference, towardB, false, out faceNormal, out _);
            if (other < depth)
                (depth, normal, depthAlong) = (other, faceNormal, towardB);
            else if (other != Fix64.MaxValue)
                faceDepth = other * FixVector3.Dot(faceNormal, towardB);
        }
        depth = Refine(ref difference, offset, depth, depthAlong, ref normal, out var position);

        // Far out on wide ground the line between the centres meets the near face at a grazing angle. Its cast is
        // long, and loses even to a first guess that leads out through the far face.
        if (faceDepth < depth - F64.C0p01)
        {
            faceDepth = Refine(ref difference, offset, faceDepth, faceNormal, ref faceNormal, out var facePosition);
            if (faceDepth < depth)
                (depth, normal, position) = (faceDepth, faceNormal, facePosition);
        }

        // Overlapping shapes whose every cast failed have no depth to report.
        if (depth == Fix64.MaxValue)
            return false;
        contact.PenetrationDepth = depth;
        contact.Id = -1;
        var orientation = Matrix3x3.CreateFromQuaternion(transformA.rotation);
        contact.Normal = Matrix3x3.Transform(normal, orientation);
        contact.Position = Matrix3x3.Transform(position, orientation) + transformA.Position;
        return true;
    }

    /// <summary>
    /// The first touch of two shapes in linear motion. T is a fraction of the sweeps; the normal points from A to B.
    /// </summary>
    public static bool Sweep(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref FixVector3 sweepA,
        ref FixVector3 sweepB,
        ref RigidTransform transformA,
        ref RigidTransform transformB,
        out RayHit hit
    )
    {
        var direction = FixQuaternion.Transform(sweepA - sweepB, FixQuaternion.Conjugate(transformA.rotation));
        var difference = MinkowskiDifference.Between(shapeA, shapeB, ref transformA, ref transformB);
        var span = new SweepSpan(direction, difference.PositionB, shapeA.MaximumRadius + shapeB.MaximumRadius);
        var swept = new SweptSet<MinkowskiDifference>(difference, span.Sweep);
        if (!LocateOrigin(ref swept, difference.PositionB, null, out var position))
        {
            hit = Miss;
            return false;
        }

        if (span.StartsPastTarget)
        {
            hit = new RayHit { Normal = FixVector3.Normalize(direction), Tag = shapeB };
        }
        else
        {
            if (!LocalSweepCast(ref swept, span, shapeB, out hit) || hit.T > F64.C1)
                return false;
            position = GetLocalPosition(difference, direction * -hit.T);
        }
        RigidTransform.Transform(ref position, ref transformA, out position);
        hit.Location = position + sweepA * hit.T;
        hit.Normal = FixQuaternion.Transform(hit.Normal, transformA.rotation);
        return true;
    }

    /// <summary>Whether the shapes overlap anywhere along a relative sweep, and a point of A where they do.</summary>
    public static bool AreSweptShapesIntersecting(
        ConvexShape shapeA,
        ConvexShape shapeB,
        ref FixVector3 sweep,
        ref RigidTransform localTransformB,
        out FixVector3 position
    )
    {
        var swept = new SweptSet<MinkowskiDifference>(new MinkowskiDifference(shapeA, shapeB, localTransformB), sweep);
        return LocateOrigin(ref swept, localTransformB.Position, null, out position);
    }

    /// <summary>Casts a ray against one shape. T is in multiples of the ray's direction.</summary>
    public static bool RayCast(
        FixRay ray,
        Fix64 maximumLength,
        ConvexShape shape,
        ref RigidTransform transform,
        out RayHit hit
    )
    {
        hit = Miss;
        if (!Toolbox.RayCastSphere(ref ray, ref transform.Position, shape.MaximumRadius, maximumLength, out var bound))
            return false;

        // The shape is swept back along the ray toward an origin that has first been brought close to it.
        var local = ConvexShape.ToLocal(ray, transform);
        var direction = -local.Direction;
        var headStart = MathHelper.Max(bound.T - F64.C0p1, F64.C0);
        var origin = local.Position - direction * headStart;
        var span = new SweepSpan(direction, origin, shape.MaximumRadius);
        var swept = new SweptSet<RoundedShape>(new RoundedShape(shape), span.Sweep, origin);
        if (!ContainsOrigin(ref swept, origin))
            return false;

        if (span.StartsPastTarget)
        {
            hit = new RayHit
            {
                Location = ray.Position,
                Normal = FixVector3.Normalize(ray.Direction),
                Tag = shape,
            };
            return true;
        }
        if (!LocalSweepCast(ref swept, span, shape, out hit))
            return false;
        hit.T += headStart;
        if (hit.T > maximumLength)
            return false;
        hit.Location = ray.Position + ray.Direction * hit.T;
        hit.Normal = FixQuaternion.Transform(hit.Normal, transform.rotation);
        return true;
    }

    /// <summary>Whether the shape, dragged along a sweep, covers a point. Both are in the shape's frame.</summary>
    public static bool SweptShapeContainsPoint(ConvexShape shape, ref FixVector3 sweep, ref FixVector3 localPoint)
    {
        var swept = new SweptSet<RoundedShape>(new RoundedShape(shape), sweep, localPoint);
        return ContainsOrigin(ref swept, localPoint);
    }

    /// <summary>The point of A that corresponds to a point on the surface of A − B.</summary>
    internal static FixVector3 GetLocalPosition(in MinkowskiDifference difference, FixVector3 surfacePoint)
    {
        var shifted = new SweptSet<MinkowskiDifference>(difference, default, surfacePoint);
        return LocateOriginOnSurface(ref shifted, surfacePoint + difference.PositionB, rayCastSurfaceEpsilon);
    }

    /// <summary>Whether the line through q0 along the direction crosses the triangle q1, q2, q3.</summary>
    internal static bool VerifySimplex(FixVector3 q0, FixVector3 q1, FixVector3 q2, FixVector3 q3, FixVector3 direction)
    {
        var a = FixVector3.Dot(SafeCross.Direction(q0 - q1, q3 - q1), direction);
        var b = FixVector3.Dot(SafeCross.Direction(q0 - q3, q2 - q3), direction);
        var c = FixVector3.Dot(SafeCross.Direction(q0 - q2, q1 - q2), direction);
        return (a <= F64.C0 && b <= F64.C0 && c <= F64.C0) || (a >= F64.C0 && b >= F64.C0 && c >= F64.C0);
    }

    /// <summary>
    /// Casts along each normal found in turn, starting from a depth measured along <paramref name="depthAlong"/>. A cast
    /// that finds no portal tells nothing of the depth: the depth before it stands, with the direction it was measured
    /// along and the point of the cast that found it, or else a point of the overlap, located along
    /// <paramref name="originRay"/>.
    /// </summary>
    private static Fix64 Refine(
        ref MinkowskiDifference difference,
        in FixVector3 originRay,
        Fix64 depth,
        FixVector3 depthAlong,
        ref FixVector3 normal,
        out FixVector3 position
    )
    {
        position = default;
        var castAlong = depthAlong;
        for (int casts = 1; ; casts++)
        {
            var t = CastToSurface(ref difference, normal, true, out var candidate, out var found);
            if (t == Fix64.MaxValue)
            {
                if (casts == 1)
                    LocateOrigin(ref difference, originRay, Negligible, out position);
                normal = castAlong;
                return depth;
            }
            position = found;
            if (depth - t <= depthRefinementEpsilon || casts >= maximumDepthRefinementIterations)
                return t;
            castAlong = normal;
            (depth, normal) = (t, candidate);
        }
    }

    private static Fix64 CastToSurface(
        ref MinkowskiDifference difference,
        FixVector3 direction,
        bool findPosition,
        out FixVector3 normal,
        out FixVector3 position
    )
    {
        position = default;
        switch (Cast(ref difference, direction, surfaceEpsilon, findPosition, out var portal, out normal))
        {
            case CastResult.OnAxis:
                normal = direction.LengthSquared() > Negligible ? FixVector3.Normalize(direction) : default;
                position = portal.P1.A;
                return DistanceToPlane(portal, normal, direction);
            case CastResult.NoPortal:
                normal = FixVector3.Up;
                return Fix64.MaxValue;
        }

        var t = F64.C0;
        if (normal.LengthSquared() > Negligible)
        {
            normal.Normalize();
            t = DistanceToPlane(portal, normal, direction);
        }
        else
        {
            normal = FixVector3.Up;
        }
        if (findPosition)
            position = portal.PointOnA(direction * t);
        return t;
    }

    /// <summary>
    /// The time of impact and its local normal. The origin lies as deep in the swept set as the motion goes on
    /// after the impact.
    /// </summary>
    private static bool LocalSweepCast<TSet>(ref TSet swept, in SweepSpan span, ConvexShape target, out RayHit hit)
        where TSet : struct, ISupportMap
    {
        var direction = span.Direction;
        var result = Cast(ref swept, direction, rayCastSurfaceEpsilon, false, out var portal, out var normal);
        if (result == CastResult.NoPortal)
        {
            hit = Miss;
            return false;
        }

        var overshoot = F64.C0;
        if (result == CastResult.OnAxis)
        {
            normal = direction.LengthSquared() > Negligible ? FixVector3.Normalize(direction) : default;
            overshoot = DistanceToPlane(portal, normal, direction);
        }
        else if (normal != default)
        {
            // On a round surface the portal can shrink until its normal, still a good direction, squares to nothing.
            if (normal.LengthSquared() == F64.C0)
                normal *= TinyNormalMagnification;
            normal.Normalize();
            overshoot = FixVector3.Dot(normal, portal.P1.Q) / FixVector3.Dot(normal, direction);
        }
        else
        {
            normal = FixVector3.Normalize(direction);
        }
        hit = new RayHit
        {
            T = MathHelper.Max(span.Duration - overshoot, F64.C0),
            Normal = normal,
            Tag = target,
        };
        return true;
    }

    private static Fix64 DistanceToPlane(in Portal portal, in FixVector3 normal, in FixVector3 direction)
    {
        var approach = FixVector3.Dot(normal, direction);
        return approach > F64.C0 ? FixVector3.Dot(normal, portal.P1.Q) / approach : F64.C0;
    }

    private static Fix64 Positive(Fix64 epsilon) =>
        epsilon > F64.C0 ? epsilon : throw new ArgumentException("Epsilon must be positive.");

    /// <summary>A motion just long enough to carry a bounding sphere wholly past a target point.</summary>
    private readonly struct SweepSpan
    {
        public readonly FixVector3 Direction;

        /// <summary>In multiples of the direction.</summary>
        public readonly Fix64 Duration;
        public readonly bool StartsPastTarget;

        public SweepSpan(FixVector3 direction, FixVector3 target, Fix64 radius)
        {
            Direction = direction;
            var lengthSquared = direction.LengthSquared();
            if (lengthSquared <= Negligible)
                return;
            var duration = FixVector3.Dot(target, direction) / lengthSquared + radius / Fix64.Sqrt(lengthSquared);
            StartsPastTarget = duration < F64.C0;
            Duration = StartsPastTarget ? F64.C0 : duration;
        }

        public FixVector3 Sweep => Direction * Duration;
    }
}
