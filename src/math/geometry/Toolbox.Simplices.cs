using Kelvane.Containers.Collections;
using Kelvane.Mathematics.Algebra;
using static Kelvane.Mathematics.Algebra.FixVector3;

namespace Kelvane.Mathematics.Geometry;

// A subsimplex is the vertex, edge, face or solid that holds the closest point, listed by its vertices or their
// indices. The barycentric coordinates are the weights of those vertices. Both lists are cleared first.
public static partial class Toolbox
{
    /// <summary>For each face of a tetrahedron, its three vertices and then the opposite one.</summary>
    private static ReadOnlySpan<int> TetrahedronFaces => [0, 1, 2, 3, 0, 2, 3, 1, 0, 3, 1, 2, 1, 3, 2, 0];

    public static void GetClosestPointOnSegmentToPoint(
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 p,
        out FixVector3 closestPoint
    ) => closestPoint = ClosestOnSegment(a, b, p).Point;

    /// <summary>Finds the closest point and lists the vertices of the feature that holds it.</summary>
    public static void GetClosestPointOnSegmentToPoint(
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 p,
        List<FixVector3> subsimplex,
        out FixVector3 closestPoint
    ) => closestPoint = ClosestOnSegment(a, b, p).Report([a, b], subsimplex);

    /// <summary>Finds the closest point and lists the indices and weights of the feature that holds it.</summary>
    public static void GetClosestPointOnSegmentToPoint(
        List<FixVector3> q,
        int i,
        int j,
        ref FixVector3 p,
        List<int> subsimplex,
        List<Fix64> baryCoords,
        out FixVector3 closestPoint
    ) => closestPoint = ClosestOnSegment(q[i], q[j], p).Report([i, j], subsimplex, baryCoords);

    /// <summary>Finds the closest point and returns the feature that holds it.</summary>
    public static VoronoiRegion GetClosestPointOnTriangleToPoint(
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        ref FixVector3 p,
        out FixVector3 closestPoint
    )
    {
        var closest = ClosestOnTriangle(a, b, c, p);
        closestPoint = closest.Point;
        return closest.Region;
    }

    /// <summary>Finds the closest point and lists the vertices of the feature that holds it.</summary>
    public static void GetClosestPointOnTriangleToPoint(
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        ref FixVector3 p,
        RawList<FixVector3> subsimplex,
        out FixVector3 closestPoint
    ) => closestPoint = ClosestOnTriangle(a, b, c, p).Report([a, b, c], subsimplex);

    /// <summary>Finds the closest point and lists the indices and weights of the feature that holds it.</summary>
    public static void GetClosestPointOnTriangleToPoint(
        RawList<FixVector3> q,
        int i,
        int j,
        int k,
        ref FixVector3 p,
        RawList<int> subsimplex,
        RawList<Fix64> baryCoords,
        out FixVector3 closestPoint
    ) => closestPoint = ClosestOnTriangle(q[i], q[j], q[k], p).Report([i, j, k], subsimplex, baryCoords);

    /// <summary>Finds the closest point of a solid tetrahedron: a point inside is its own.</summary>
    public static void GetClosestPointOnTetrahedronToPoint(
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        ref FixVector3 d,
        ref FixVector3 p,
        out FixVector3 closestPoint
    ) => closestPoint = FindClosestFace([a, b, c, d], p, out var closest).IsEmpty ? p : closest.Point;

    /// <summary>Finds the closest point and lists the vertices of the feature that holds it.</summary>
    public static void GetClosestPointOnTetrahedronToPoint(
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        ref FixVector3 d,
        ref FixVector3 p,
        RawList<FixVector3> subsimplex,
        out FixVector3 closestPoint
    )
    {
        Span<FixVector3> vertices = [a, b, c, d];
        if (FindClosestFace(vertices, p, out var closest) is [var i, var j, var k])
        {
            closestPoint = closest.Report([vertices[i], vertices[j], vertices[k]], subsimplex);
            return;
        }

        Fill(subsimplex, vertices);
        closestPoint = p;
    }

    /// <summary>Finds the closest point and lists the indices and weights of the feature that holds it.</summary>
    public static void GetClosestPointOnTetrahedronToPoint(
        RawList<FixVector3> tetrahedron,
        ref FixVector3 p,
        RawList<int> subsimplex,
        RawList<Fix64> baryCoords,
        out FixVector3 closestPoint
    )
    {
        var (a, b, c, d) = (tetrahedron[0], tetrahedron[1], tetrahedron[2], tetrahedron[3]);
        var face = FindClosestFace([a, b, c, d], p, out var closest);
        if (!face.IsEmpty)
        {
            closestPoint = closest.Report(face, subsimplex, baryCoords);
            return;
        }

        var inverseVolume = F64.C1 / VolumeDeterminant(a, b, c, d);
        var aWeight = VolumeDeterminant(p, b, c, d) * inverseVolume;
        var bWeight = VolumeDeterminant(a, p, c, d) * inverseVolume;
        var cWeight = VolumeDeterminant(a, b, p, d) * inverseVolume;
        Fill(subsimplex, [0, 1, 2, 3]);
        Fill(baryCoords, [aWeight, bWeight, cWeight, F64.C1 - aWeight - bWeight - cWeight]);
        closestPoint = p;
    }

    private static ClosestFeature ClosestOnSegment(in FixVector3 a, in FixVector3 b, in FixVector3 p)
    {
        var ab = b - a;
        var along = Dot(p - a, ab);
        if (along <= F64.C0)
            return new(VoronoiRegion.A, a);

        var lengthSquared = ab.LengthSquared();
        return along >= lengthSquared
            ? new(VoronoiRegion.B, b)
            : OnEdge(VoronoiRegion.AB, a, ab, along / lengthSquared);
    }

    private static ClosestFeature ClosestOnTriangle(in FixVector3 a, in FixVector3 b, in FixVector3 c, in FixVector3 p)
    {
        var ab = b - a;
        var ac = c - a;
        var (abap, acap) = (Dot(ab, p - a), Dot(ac, p - a));
        if (abap <= F64.C0 && acap < F64.C0)
            return new(VoronoiRegion.A, a);

        var (abbp, acbp) = (Dot(ab, p - b), Dot(ac, p - b));
        if (abbp >= F64.C0 && acbp <= abbp)
            return new(VoronoiRegion.B, b);

        // The unnormalized weights are fourth powers of the triangle's size, which wrap or vanish in a Fix64.
        var cWeight = ExactCross(abap, acbp, abbp, acap);
        if (cWeight <= 0 && abap >= F64.C0 && abbp <= F64.C0)
            return OnEdge(VoronoiRegion.AB, a, ab, abap / (abap - abbp));

        var (abcp, accp) = (Dot(ab, p - c), Dot(ac, p - c));
        if (accp >= F64.C0 && abcp <= accp)
            return new(VoronoiRegion.C, c);

        var bWeight = ExactCross(abcp, acap, abap, accp);
        if (bWeight <= 0 && acap >= F64.C0 && accp <= F64.C0)
            return OnEdge(VoronoiRegion.AC, a, ac, acap / (acap - accp));

        var aWeight = ExactCross(abbp, accp, abcp, acbp);
        var pastB = acbp - abbp;
        var beforeC = abcp - accp;
        if (aWeight <= 0 && pastB >= F64.C0 && beforeC >= F64.C0)
            return OnEdge(VoronoiRegion.BC, b, c - b, pastB / (pastB + beforeC));

        var (v, w) = Shares(bWeight, cWeight, aWeight + bWeight + cWeight);
        return new(VoronoiRegion.ABC, a + ab * v + ac * w, v, w);
    }

    private static ClosestFeature OnEdge(VoronoiRegion edge, in FixVector3 start, in FixVector3 offset, Fix64 t) =>
        new(edge, start + offset * t, t);

    /// <summary>Divides two values by a total, after shifting all three right until they fit in 62 bits.</summary>
    private static (Fix64, Fix64) Shares(Int128 first, Int128 second, Int128 total)
    {
        var bits = 128 - (int)Int128.LeadingZeroCount(Int128.Abs(first) | Int128.Abs(second) | Int128.Abs(total));
        var shift = Math.Max(bits - 62, 0);
        var divisor = Fix64.FromRaw((long)(total >> shift));
        return (Fix64.FromRaw((long)(first >> shift)) / divisor, Fix64.FromRaw((long)(second >> shift)) / divisor);
    }

    /// <summary>The vertex indices of the nearest face that p is on or outside; empty when p is inside.</summary>
    /// <remarks>Of equally near faces the earlier one wins.</remarks>
    private static ReadOnlySpan<int> FindClosestFace(
        scoped Span<FixVector3> vertices,
        FixVector3 p,
        out ClosestFeature closest
    )
    {
        closest = default;
        ReadOnlySpan<int> closestFace = [];
        var closestDistance = Fix64.MaxValue;
        for (var faces = TetrahedronFaces; !faces.IsEmpty; faces = faces[4..])
        {
            var (a, b, c) = (vertices[faces[0]], vertices[faces[1]], vertices[faces[2]]);
            if (!ArePointsOnOppositeSidesOfPlane(ref p, ref vertices[faces[3]], ref a, ref b, ref c))
                continue;

            var candidate = ClosestOnTriangle(a, b, c, p);
            var distance = DistanceSquared(candidate.Point, p);
            if (distance < closestDistance)
            {
                closest = candidate;
                closestFace = faces[..3];
                closestDistance = distance;
            }
        }
        return closestFace;
    }

    /// <summary>Six times the signed volume of a tetrahedron.</summary>
    private static Fix64 VolumeDeterminant(FixVector3 a, FixVector3 b, FixVector3 c, FixVector3 d) =>
        new FixMatrix(a.x, a.y, a.z, 1, b.x, b.y, b.z, 1, c.x, c.y, c.z, 1, d.x, d.y, d.z, 1).Determinant();

    private static void Fill<T>(ICollection<T> list, ReadOnlySpan<T> items)
    {
        list.Clear();
        foreach (var item in items)
            list.Add(item);
    }

    /// <summary>A closest point, the feature that holds it, and the weights of the feature's later vertices.</summary>
    private readonly record struct ClosestFeature(
        VoronoiRegion Region,
        FixVector3 Point,
        Fix64 SecondWeight = default,
        Fix64 ThirdWeight = default
    )
    {
        /// <summary>Lists the feature's vertices, chosen from those of the simplex, and returns the point.</summary>
        public FixVector3 Report<T>(ReadOnlySpan<T> vertices, ICollection<T> subsimplex)
        {
            ReadOnlySpan<int> corners = Region switch
            {
                VoronoiRegion.A => [0],
                VoronoiRegion.B => [1],
                VoronoiRegion.C => [2],
                VoronoiRegion.AB => [0, 1],
                VoronoiRegion.AC => [0, 2],
                VoronoiRegion.BC => [1, 2],
                _ => [0, 1, 2],
            };
            subsimplex.Clear();
            foreach (var corner in corners)
                subsimplex.Add(vertices[corner]);
            return Point;
        }

        /// <summary>Lists the feature's indices and their weights, and returns the point.</summary>
        public FixVector3 Report(ReadOnlySpan<int> indices, ICollection<int> subsimplex, ICollection<Fix64> baryCoords)
        {
            Report(indices, subsimplex);
            ReadOnlySpan<Fix64> weights = [F64.C1 - SecondWeight - ThirdWeight, SecondWeight, ThirdWeight];
            Fill(baryCoords, weights[..subsimplex.Count]);
            return Point;
        }
    }
}
