using static Kelvane.Physics.Collision.Testers.Portal;

namespace Kelvane.Physics.Collision.Testers;

/// <summary>The loops of Minkowski portal refinement, over any convex set.</summary>
/// <remarks>An origin ray r runs from the point −r, which lies inside the set, to the origin.</remarks>
internal static class PortalSearch
{
    /// <summary>Squared lengths and volumes at or below this are taken as zero.</summary>
    public static readonly Fix64 Negligible = Toolbox.Epsilon * F64.C0p01;

    public enum CastResult
    {
        /// <summary>The first support point lies on the ray; only the portal's first corner is set.</summary>
        OnAxis,
        Converged,
        NoPortal,
    }

    public static bool ContainsOrigin<TSet>(ref TSet set, in FixVector3 originRay)
        where TSet : struct, ISupportMap
    {
        if (FixVector3.Dot(originRay, originRay) < Toolbox.Epsilon)
            return true;
        return Discover(ref set, originRay, false, out var portal, out int iteration)
            ? EnclosesOrigin(ref set, originRay, false, ref portal, iteration)
            : FixVector3.Dot(portal.P1.Q, originRay) >= F64.C0;
    }

    /// <summary>Whether the set contains the origin, and the point of shape A that stands for it.</summary>
    public static bool LocateOrigin<TSet>(
        ref TSet set,
        in FixVector3 originRay,
        Fix64? minimumVolume,
        out FixVector3 position
    )
        where TSet : struct, ISupportMap
    {
        position = default;
        if (FixVector3.Dot(originRay, originRay) < Toolbox.Epsilon)
            return true;

        if (!Discover(ref set, originRay, true, out var portal, out int iteration))
        {
            var reach = FixVector3.Dot(portal.P1.Q, originRay);
            if (reach < F64.C0)
                return false;
            var start = FixVector3.Dot(-originRay, originRay);
            position = portal.P1.A * (-start / (reach - start));
            return true;
        }
        if (!EnclosesOrigin(ref set, originRay, true, ref portal, iteration))
            return false;
        position = portal.OriginOnA(originRay, minimumVolume);
        return true;
    }

    /// <summary>The point of shape A that stands for the origin, which lies on the surface of the set.</summary>
    public static FixVector3 LocateOriginOnSurface<TSet>(ref TSet set, in FixVector3 originRay, Fix64 epsilon)
        where TSet : struct, ISupportMap
    {
        if (FixVector3.Dot(originRay, originRay) < Toolbox.Epsilon)
            return default;
        if (!Discover(ref set, originRay, true, out var portal, out _))
            return portal.P1.A;

        var interior = -originRay;
        for (int iteration = 0; ; iteration++)
        {
            var normal = SafeCross.Direction(portal.P3.Q - portal.P2.Q, portal.P1.Q - portal.P2.Q);
            if (!Advance(ref set, normal, interior, epsilon, iteration, true, ref portal))
                return portal.PointOnA(default);
        }
    }

    /// <summary>
    /// Finds where the ray from the origin, which lies inside the set, leaves it. The normal is not of unit length.
    /// </summary>
    public static CastResult Cast<TSet>(
        ref TSet set,
        in FixVector3 direction,
        Fix64 epsilon,
        bool trackA,
        out Portal portal,
        out FixVector3 normal
    )
        where TSet : struct, ISupportMap
    {
        portal = default;
        portal.P1 = Corner.Along(ref set, direction, trackA);
        normal = SafeCross.Direction(direction, portal.P1.Q);
        if (normal.LengthSquared() < Toolbox.Epsilon)
            return CastResult.OnAxis;

        portal.P2 = Corner.Along(ref set, normal, trackA);
        normal = SafeCross.Direction(portal.P1.Q, portal.P2.Q);
        if (FixVector3.Dot(normal, direction) > F64.C0)
        {
            normal = -normal;
            (portal.P1, portal.P2) = (portal.P2, portal.P1);
        }

        for (int iteration = 0; ; iteration++)
        {
            portal.P3 = Corner.Along(ref set, normal, trackA);
            if (iteration > MPRToolbox.OuterIterationLimit)
                return CastResult.NoPortal;

            normal = SafeCross.Direction(portal.P1.Q, portal.P3.Q);
            if (FixVector3.Dot(normal, direction) < F64.C0)
            {
                portal.P2 = portal.P3;
            }
            else if (IsBehind(portal.P3.Q, portal.P2.Q, direction))
            {
                portal.P1 = portal.P3;
                normal = SafeCross.Direction(portal.P2.Q, portal.P3.Q);
            }
            else
            {
                break;
            }
        }

        for (int iteration = 0; ; iteration++)
        {
            normal = SafeCross.Direction(portal.P1.Q - portal.P2.Q, portal.P3.Q - portal.P2.Q);
            if (!Advance(ref set, normal, direction, epsilon, iteration, trackA, ref portal))
                return CastResult.Converged;
        }
    }

    /// <summary>Moves the portal toward the surface; false once it is there or the iterations are spent.</summary>
    private static bool Advance<TSet>(
        ref TSet set,
        in FixVector3 normal,
        in FixVector3 axis,
        Fix64 epsilon,
        int iteration,
        bool trackA,
        ref Portal portal
    )
        where TSet : struct, ISupportMap
    {
        if (iteration > MPRToolbox.InnerIterationLimit)
            return false;
        var next = Corner.Along(ref set, normal, trackA);
        if (FixVector3.Dot(next.Q, normal) - FixVector3.Dot(normal, portal.P1.Q) < epsilon)
            return false;
        portal.Narrow(next, axis);
        return true;
    }

    /// <summary>
    /// Finds a portal that the origin ray crosses; false when the first support point lies on the ray.
    /// </summary>
    private static bool Discover<TSet>(
        ref TSet set,
        in FixVector3 originRay,
        bool trackA,
        out Portal portal,
        out int iteration
    )
        where TSet : struct, ISupportMap
    {
        portal = default;
        iteration = 0;
        var interior = -originRay;
        portal.P1 = Corner.Along(ref set, originRay, trackA);
        var normal = SafeCross.Direction(portal.P1.Q, interior);
        if (normal.LengthSquared() < Toolbox.Epsilon)
            return false;

        portal.P2 = Corner.Along(ref set, normal, trackA);
        while (true)
        {
            normal = SafeCross.Direction(portal.P1.Q - interior, portal.P2.Q - interior);
            portal.P3 = Corner.Along(ref set, normal, trackA);
            if (iteration > MPRToolbox.OuterIterationLimit)
                return true;

            iteration++;
            if (IsBehind(portal.P1.Q, portal.P3.Q, interior))
                portal.P2 = portal.P3;
            else if (IsBehind(portal.P3.Q, portal.P2.Q, interior))
                portal.P1 = portal.P3;
            else
                return true;
        }
    }

    /// <summary>Pushes the portal outward until it passes the origin. The iterations of discovery count too.</summary>
    private static bool EnclosesOrigin<TSet>(
        ref TSet set,
        in FixVector3 originRay,
        bool trackA,
        ref Portal portal,
        int iteration
    )
        where TSet : struct, ISupportMap
    {
        var interior = -originRay;
        for (; ; iteration++)
        {
            var normal = SafeCross.Direction(portal.P3.Q - portal.P2.Q, portal.P1.Q - portal.P2.Q);
            var portalDistance = FixVector3.Dot(normal, portal.P1.Q);
            if (portalDistance >= F64.C0)
                return true;

            var next = Corner.Along(ref set, normal, trackA);
            var supportDistance = FixVector3.Dot(next.Q, normal);
            if (
                supportDistance < F64.C0
                || supportDistance - portalDistance < MPRToolbox.SurfaceEpsilon
                || iteration > MPRToolbox.InnerIterationLimit
            )
            {
                return false;
            }
            portal.Narrow(next, interior);
        }
    }

    private static bool IsBehind(in FixVector3 a, in FixVector3 b, in FixVector3 point) =>
        FixVector3.Dot(SafeCross.Direction(a, b), point) < F64.C0;
}
