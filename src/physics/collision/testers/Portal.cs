using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Testers;

/// <summary>The triangle of support points through which a portal search aims its ray.</summary>
internal struct Portal
{
    public Corner P1;
    public Corner P2;
    public Corner P3;

    /// <summary>A support point Q of the searched set and, where tracked, the point of shape A behind it.</summary>
    public struct Corner
    {
        public FixVector3 Q;
        public FixVector3 A;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static Corner Along<TSet>(ref TSet set, in FixVector3 direction, bool trackA)
            where TSet : struct, ISupportMap
        {
            Corner corner = default;
            corner.Q = trackA ? set.Support(direction, out corner.A) : set.Support(direction);
            return corner;
        }
    }

    /// <summary>
    /// Replaces one corner so that the line through the origin along the axis still crosses the portal.
    /// </summary>
    public void Narrow(in Corner next, in FixVector3 axis)
    {
        var divider = SafeCross.Direction(next.Q, axis);
        if (FixVector3.Dot(P1.Q, divider) >= F64.C0)
        {
            if (FixVector3.Dot(P2.Q, divider) >= F64.C0)
                P1 = next;
            else
                P3 = next;
        }
        else if (FixVector3.Dot(P3.Q, divider) >= F64.C0)
        {
            P2 = next;
        }
        else
        {
            P1 = next;
        }
    }

    /// <summary>The point of shape A that corresponds to a point in the portal's plane.</summary>
    public readonly FixVector3 PointOnA(FixVector3 point)
    {
        FixVector3 a = P1.Q,
            b = P2.Q,
            c = P3.Q;

        // The weights go through the reciprocal of the portal's area, which keeps few bits when that is large.
        SafeCross.Reduce(FixVector3.Cross(b - a, c - a), out int shift);
        if (shift > 0)
        {
            shift = (shift + 1) / 2;
            point = SafeCross.ShiftRight(point, shift);
            a = SafeCross.ShiftRight(a, shift);
            b = SafeCross.ShiftRight(b, shift);
            c = SafeCross.ShiftRight(c, shift);
        }
        Toolbox.GetBarycentricCoordinates(ref point, ref a, ref b, ref c, out var w1, out var w2, out var w3);
        return P1.A * w1 + P2.A * w2 + P3.A * w3;
    }

    /// <summary>
    /// The point of shape A that corresponds to the origin inside the tetrahedron of the portal and −originRay;
    /// zero when six times that tetrahedron's volume does not exceed <paramref name="minimumVolume"/>.
    /// </summary>
    public readonly FixVector3 OriginOnA(in FixVector3 originRay, Fix64? minimumVolume)
    {
        FixVector3 e1 = P1.Q + originRay,
            e2 = P2.Q + originRay,
            e3 = P3.Q + originRay;
        var baseNormal = FixVector3.Cross(e1, e2);
        var volume = WideFix.Dot(baseNormal, e3);
        if (minimumVolume is { } minimum && volume <= minimum)
            return default;

        var v0 = WideFix.Dot(FixVector3.Cross(P1.Q, P2.Q), P3.Q);
        var v1 = WideFix.Dot(FixVector3.Cross(originRay, e2), e3);
        var v2 = WideFix.Dot(FixVector3.Cross(e1, originRay), e3);
        SafeCross.Reduce(baseNormal, out int shift);
        Fix64 w0,
            w1,
            w2;
        if (shift == 0)
        {
            var inverse = F64.C1 / volume.Narrow();
            (w0, w1, w2) = (v0.Narrow() * inverse, v1.Narrow() * inverse, v2.Narrow() * inverse);
        }
        else
        {
            (w0, w1, w2) = (WideFix.Ratio(v0, volume), WideFix.Ratio(v1, volume), WideFix.Ratio(v2, volume));
        }
        return P1.A * w1 + P2.A * w2 + P3.A * (F64.C1 - w0 - w1 - w2);
    }
}
