namespace Kelvane.Physics.Collision.Shapes;

/// <summary>
/// The moments of a closed mesh, summed over the signed tetrahedra that its faces form with the origin.
/// </summary>
/// <remarks>
/// The second moments are fifth powers of a length. While every sum fits a <see cref="Fix64"/> it is scaled by a
/// reciprocal; beyond that the reciprocal has too few bits left, and the sums are divided directly.
/// </remarks>
internal readonly struct VolumeIntegrals
{
    private readonly WideFix sixVolumes;
    private readonly PointSum weightedCenters;
    private readonly WideFix xx;
    private readonly WideFix yy;
    private readonly WideFix zz;
    private readonly WideFix xy;
    private readonly WideFix xz;
    private readonly WideFix yz;
    private readonly bool fits;

    public VolumeIntegrals(IList<FixVector3> vertices, IList<int> indices)
    {
        RequireCarried(vertices, indices);
        PointSum centers = default;
        for (int i = 0; i < indices.Count; i += 3)
        {
            var (a, b, c) = (vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]]);
            var s =
                WideFix.Product(a.x, b.z * c.y - b.y * c.z)
                - WideFix.Product(b.x, a.z * c.y - a.y * c.z)
                + WideFix.Product(c.x, a.z * b.y - a.y * b.z);
            sixVolumes += s;
            centers.Add(a + b + c, s);

            FixVector3 x = new(a.x, b.x, c.x),
                y = new(a.y, b.y, c.y),
                z = new(a.z, b.z, c.z);
            var (qx, qy, qz) = (SquareSum(x), SquareSum(y), SquareSum(z));
            xx += s * (qy + qz);
            yy += s * (qx + qz);
            zz += s * (qx + qy);
            xy += s * PairSum(x, y);
            xz += s * PairSum(x, z);
            yz += s * PairSum(y, z);
        }
        weightedCenters = centers;
        fits = sixVolumes.Fits && centers.Fits && xx.Fits && yy.Fits && zz.Fits && xy.Fits && xz.Fits && yz.Fits;
    }

    public bool IsEmpty => sixVolumes < Toolbox.Epsilon;

    public Fix64 Volume => WideFix.Ratio(sixVolumes, F64.C6);

    public FixVector3 Center =>
        fits
            ? weightedCenters.Narrow() * (F64.C0p25 / sixVolumes.Narrow())
            : weightedCenters.DividedBy(sixVolumes * (Fix64)4);

    /// <summary>The inertia about the origin for a mass of 1.</summary>
    public Matrix3x3 Distribution
    {
        get
        {
            var (m12, m13, m23) = (OffDiagonal(xy), OffDiagonal(xz), OffDiagonal(yz));
            return new Matrix3x3(Diagonal(xx), m12, m13, m12, Diagonal(yy), m23, m13, m23, Diagonal(zz));
        }
    }

    private Fix64 Diagonal(WideFix sum) =>
        fits ? sum.Narrow() * (F64.C1 / Volume / F64.C60) : WideFix.Ratio(sum, sixVolumes * (Fix64)10);

    private Fix64 OffDiagonal(WideFix sum) =>
        fits ? sum.Narrow() * (-(F64.C1 / Volume) / F64.C120) : WideFix.Ratio(sum, sixVolumes * (Fix64)(-20));

    /// <summary>How far from the origin, on every axis, the points of a closed mesh may lie.</summary>
    public static string Reach =>
        SizeLimits.Hundredths(SizeLimits.Largest(static x => SizeLimits.Fits(x, x, (Fix64)12)));

    /// <summary>
    /// Whether the sums can be formed: two of the square sums below, added, reach twelve times the square of the
    /// largest coordinate of a triangle.
    /// </summary>
    public static bool Carries(IList<FixVector3> vertices, IList<int> indices)
    {
        var largest = F64.C0;
        for (int i = 0; i < indices.Count; i++)
        {
            var v = vertices[indices[i]];
            largest = MathHelper.Max(
                largest,
                MathHelper.Max(Magnitude(v.x), MathHelper.Max(Magnitude(v.y), Magnitude(v.z)))
            );
        }
        return SizeLimits.Fits(largest, largest, (Fix64)12);

        // The magnitude of the most negative raw value is too large for any limit.
        static Fix64 Magnitude(Fix64 x) => x.RawValue == long.MinValue ? Fix64.MaxValue : Fix64.Abs(x);
    }

    private static void RequireCarried(IList<FixVector3> vertices, IList<int> indices) =>
        SizeLimits.Require(
            Carries(vertices, indices),
            nameof(vertices),
            static () =>
                $"The points of a hull and of a solid mobile mesh must lie within {Reach} of their origin on every "
                + "axis, where the sums of their volume and inertia would leave the range of the numbers."
        );

    // The arguments hold one coordinate of a triangle's three vertices.
    private static Fix64 SquareSum(FixVector3 p) =>
        p.x * p.x + p.x * p.y + p.y * p.y + p.x * p.z + p.y * p.z + p.z * p.z;

    private static Fix64 PairSum(FixVector3 p, FixVector3 q) =>
        (F64.C2 * p.x * q.x + p.y * q.x + p.z * q.x)
        + (p.x * q.y + F64.C2 * p.y * q.y + p.z * q.y)
        + (p.x * q.z + p.y * q.z + F64.C2 * p.z * q.z);
}
