/*
 * Finds the part of a simplex of up to four points that lies nearest the origin, and which points
 * must stay to describe it. Nearest picks a routine by the state; a tetrahedron tries its faces
 * through the triangle routine, and each routine ends in a vertex, an edge, a face or the enclosed
 * state. The result holds places, not copies of the vertices, so Keep must run on a simplex laid
 * out like the measured one, before that is changed. To add a point, call Append with the old
 * state, then Grown.
 */
using System.Numerics;

namespace Kelvane.Physics.Collision.Testers;

/// <summary>The vertex, edge or face of a simplex that is nearest the origin, and the nearest point on it.</summary>
internal struct SimplexFeature
{
    /// <summary><see cref="SimplexState.Tetrahedron"/> when the simplex encloses the origin.</summary>
    public SimplexState State;
    public FixVector3 Point;

    /// <summary>The weights of the second and third kept vertex; the first has the rest.</summary>
    public Fix64 V;
    /// <summary>
    /// For a vertex, edge or face, Point is first · (1 − V − W) + second · V + third · W. A weight
    /// that has no vertex stays zero.
    /// </summary>
    public Fix64 W;

    // The kept vertices, 0 to 3 for A to D.
    private byte first;
    private byte second;
    private byte third;

    /// <summary>
    /// An empty simplex gives the default result: state Empty and the origin itself as the point.
    /// </summary>
    public static SimplexFeature Nearest(
        SimplexState state,
        in FixVector3 a,
        in FixVector3 b,
        in FixVector3 c,
        in FixVector3 d
    ) =>
        state switch
        {
            SimplexState.Point => Vertex(a, 0),
            SimplexState.Segment => OnSegment(a, b, 0, 1),
            SimplexState.Triangle => OnTriangle(a, b, c, 0, 1, 2),
            SimplexState.Tetrahedron => OnTetrahedron(a, b, c, d),
            _ => default,
        };

    /// <summary>The largest squared distance from a centre to the points in use; 1 for an empty simplex.</summary>
    public static Fix64 Spread(
        SimplexState state,
        in FixVector3 a,
        in FixVector3 b,
        in FixVector3 c,
        in FixVector3 d,
        in FixVector3 center = default
    )
    {
        // Without any point to measure, 1 keeps the caller's scale from being zero.
        if (state == SimplexState.Empty)
            return F64.C1;
        var largest = (a - center).LengthSquared();
        // These tests rest on the order of the enum. A triangle passes this one and the next, so
        // A, B and C are measured, while D, which may hold a leftover point, is not.
        if (state >= SimplexState.Segment)
            largest = MathHelper.Max(largest, (b - center).LengthSquared());
        if (state >= SimplexState.Triangle)
            largest = MathHelper.Max(largest, (c - center).LengthSquared());
        if (state == SimplexState.Tetrahedron)
            largest = MathHelper.Max(largest, (d - center).LengthSquared());
        return largest;
    }

    /// <summary>Stores a point in the first free place. A tetrahedron has none.</summary>
    public static void Append(
        SimplexState state,
        in FixVector3 point,
        ref FixVector3 a,
        ref FixVector3 b,
        ref FixVector3 c,
        ref FixVector3 d
    )
    {
        // The state is the one before the addition. A tetrahedron matches no case, so its new
        // point is dropped.
        switch (state)
        {
            case SimplexState.Empty:
                a = point;
                break;
            case SimplexState.Point:
                b = point;
                break;
            case SimplexState.Segment:
                c = point;
                break;
            case SimplexState.Triangle:
                d = point;
                break;
        }
    }

    /// <summary>
    /// Adding one works because the enum lists the states by their number of points.
    /// </summary>
    public static SimplexState Grown(SimplexState state) => state == SimplexState.Tetrahedron ? state : state + 1;

    /// <summary>Moves the kept vertices of a simplex, or whatever is stored beside them, to the front.</summary>
    public readonly void Keep(ref FixVector3 a, ref FixVector3 b, ref FixVector3 c, in FixVector3 d)
    {
        // An empty result has zero in all three places and would copy A over B and C. The other
        // test passes results already in order, among them the enclosing tetrahedron, which must
        // keep all four points.
        if (State == SimplexState.Empty || (first == 0 && second == 1 && third == 2))
            return;
        // Copied first, because a write can destroy a point that is read later. Face A, D, B has
        // the places 0, 3, 1: b becomes D, and c then needs the old b.
        ReadOnlySpan<FixVector3> points = [a, b, c, d];
        a = points[first];
        b = points[second];
        c = points[third];
    }

    /// <summary>
    /// Only the first place counts for a point. The fillers 1 and 2 put vertex A in the order that
    /// Keep leaves alone.
    /// </summary>
    private static SimplexFeature Vertex(in FixVector3 point, byte index) =>
        new()
        {
            State = SimplexState.Point,
            Point = point,
            first = index,
            second = 1,
            third = 2,
        };

    private static SimplexFeature Edge(in FixVector3 start, in FixVector3 offset, Fix64 v, byte from, byte to) =>
        new()
        {
            State = SimplexState.Segment,
            Point = start + offset * v,
            V = v,
            first = from,
            second = to,
            third = 2,
        };

    private static SimplexFeature OnSegment(in FixVector3 a, in FixVector3 b, byte ia, byte ib)
    {
        var ab = b - a;
        var alongA = FixVector3.Dot(ab, a);
        if (alongA > F64.C0)
            return Vertex(a, ia);
        var lengthSquared = ab.LengthSquared();
        // The length test guards the division below: two distinct points can be so close that
        // their squared length rounds to zero.
        if (FixVector3.Dot(ab, b) <= F64.C0 || lengthSquared == F64.C0)
            return Vertex(b, ib);
        // For a = (−1, 1, 0) and b = (3, 1, 0), alongA is −4 and the squared length 16, so v is
        // 0.25 and the point is (0, 1, 0).
        return Edge(a, ab, -alongA / lengthSquared, ia, ib);
    }

    private static SimplexFeature OnTriangle(
        in FixVector3 a,
        in FixVector3 b,
        in FixVector3 c,
        byte ia,
        byte ib,
        byte ic
    )
    {
        FixVector3 ab = b - a,
            ac = c - a;
        // The six values d1 to d6 are the products of ab and ac with the vector from A, then B,
        // then C to the origin. Their signs tell which vertex, edge or face is nearest.
        var d1 = -FixVector3.Dot(ab, a);
        var d2 = -FixVector3.Dot(ac, a);
        if (d1 <= F64.C0 && d2 <= F64.C0)
            return Vertex(a, ia);

        var d3 = -FixVector3.Dot(ab, b);
        var d4 = -FixVector3.Dot(ac, b);
        if (d3 >= F64.C0 && d4 <= d3)
            return Vertex(b, ib);

        // The unscaled weight of C. At zero or below, the origin lies on or beyond edge AB; vb and
        // va do the same for AC and BC.
        var vc = Determinant(d1, d4, d3, d2);
        // The two signs place the origin between the ends of the edge and also make the divisor
        // positive.
        if (vc <= 0 && d1 > F64.C0 && d3 < F64.C0)
            return Edge(a, ab, d1 / (d1 - d3), ia, ib);

        var d5 = -FixVector3.Dot(ab, c);
        var d6 = -FixVector3.Dot(ac, c);
        if (d6 >= F64.C0 && d5 <= d6)
            return Vertex(c, ic);

        var vb = Determinant(d5, d2, d1, d6);
        if (vb <= 0 && d2 > F64.C0 && d6 < F64.C0)
            return Edge(a, ac, d2 / (d2 - d6), ia, ic);

        var va = Determinant(d3, d6, d5, d4);
        if (va <= 0 && d4 > d3 && d5 > d6)
            return Edge(b, c - b, (d4 - d3) / (d4 - d3 + (d5 - d6)), ib, ic);

        var sum = va + vb + vc;
        // Shifts the sum down to 62 bits so that it fits a positive long. A sum of 2^70 gives 256
        // after the shift by 62, hence a shift of 9 and 2^61. The weights shift alike, which keeps
        // their ratios.
        int shift = sum > 0 ? 64 - BitOperations.LeadingZeroCount((ulong)(sum >> 62)) : 0;
        var denominator = Fix64.FromRaw((long)(sum >> shift));
        var v = Fix64.FromRaw((long)(vb >> shift)) / denominator;
        var w = Fix64.FromRaw((long)(vc >> shift)) / denominator;
        return new SimplexFeature
        {
            State = SimplexState.Triangle,
            Point = a + ab * v + ac * w,
            V = v,
            W = w,
            first = ia,
            second = ib,
            third = ic,
        };
    }

    private static SimplexFeature OnTetrahedron(in FixVector3 a, in FixVector3 b, in FixVector3 c, in FixVector3 d)
    {
        // Stays as it is when no face stands between the origin and the opposite vertex, which
        // means that the origin is enclosed.
        var nearest = Vertex(default, 0) with { State = SimplexState.Tetrahedron };
        TryTetrahedronTriangle(a, c, d, b, 0, 2, 3, ref nearest);
        TryTetrahedronTriangle(b, d, c, a, 1, 3, 2, ref nearest);
        TryTetrahedronTriangle(a, d, b, c, 0, 3, 1, ref nearest);
        TryTetrahedronTriangle(a, b, c, d, 0, 1, 2, ref nearest);
        return nearest;
    }

    /// <summary>
    /// Takes the face's nearest point when the face stands between the fourth point and the origin. A side of zero
    /// counts as between.
    /// </summary>
    private static void TryTetrahedronTriangle(
        in FixVector3 a,
        in FixVector3 b,
        in FixVector3 c,
        in FixVector3 fourth,
        byte ia,
        byte ib,
        byte ic,
        ref SimplexFeature nearest
    )
    {
        // Both signs flip with the winding of the face, so only their agreement matters. A flat
        // tetrahedron has an inward side of zero and gets its faces measured instead of passing as
        // enclosing.
        int inward = Side(a, b, c, fourth);
        if (inward != 0 && Side(a, b, c, default) == inward)
            return;
        var candidate = OnTriangle(a, b, c, ia, ib, ic);
        // The first candidate replaces the enclosed marker without a comparison, because the
        // marker's point is the origin and no face could be nearer.
        nearest = nearest.State == SimplexState.Tetrahedron ? candidate : Nearer(nearest, candidate);
    }

    private static int Side(in FixVector3 a, in FixVector3 b, in FixVector3 c, in FixVector3 point) =>
        Math.Sign(FixVector3.Dot(SafeCross.Direction(b - a, c - a), point - a).RawValue);

    /// <summary>
    /// On a tie the earlier face stays, so the order of the calls in OnTetrahedron decides.
    /// </summary>
    private static SimplexFeature Nearer(in SimplexFeature earlier, in SimplexFeature later) =>
        FixVector3.Dot(later.Point, later.Point) < FixVector3.Dot(earlier.Point, earlier.Point) ? later : earlier;

    /// <summary>a·b − c·d, exact. These fourth powers wrap on large simplexes and vanish on small ones.</summary>
    private static Int128 Determinant(Fix64 a, Fix64 b, Fix64 c, Fix64 d) =>
        Math.BigMul(a.RawValue, b.RawValue) - Math.BigMul(c.RawValue, d.RawValue);
}
