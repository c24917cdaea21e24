using System.Runtime.CompilerServices;

namespace Kelvane.Physics.Collision.Shapes;

/// <summary>A weighted sum of points that does not wrap.</summary>
internal struct PointSum
{
    private WideFix x;
    private WideFix y;
    private WideFix z;

    public readonly bool Fits => x.Fits && y.Fits && z.Fits;

    public void Add(in FixVector3 point, WideFix weight)
    {
        x += weight * point.x;
        y += weight * point.y;
        z += weight * point.z;
    }

    public readonly FixVector3 Narrow() => new(x.Narrow(), y.Narrow(), z.Narrow());

    /// <summary>Divides through the reciprocal while everything fits, and directly beyond that.</summary>
    public readonly FixVector3 Mean(WideFix totalWeight) =>
        Fits && totalWeight.Fits ? Narrow() / totalWeight.Narrow() : DividedBy(totalWeight);

    public readonly FixVector3 DividedBy(WideFix divisor) =>
        new(WideFix.Ratio(x, divisor), WideFix.Ratio(y, divisor), WideFix.Ratio(z, divisor));
}

/// <summary>A weighted sum of inertia tensors that does not wrap.</summary>
internal struct TensorSum
{
    private Entries sums;

    public void Add(in Matrix3x3 m, Fix64 weight)
    {
        ReadOnlySpan<Fix64> entries = [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33];
        for (int i = 0; i < entries.Length; i++)
            sums[i] += WideFix.Product(entries[i], weight);
    }

    /// <summary>Adds the tensor of a point mass about the origin.</summary>
    public void AddPoint(in FixVector3 point, Fix64 weight)
    {
        WideFix wx = WideFix.Product(point.x, weight),
            wy = WideFix.Product(point.y, weight),
            wz = WideFix.Product(point.z, weight);
        WideFix xx = wx * point.x,
            yy = wy * point.y,
            zz = wz * point.z;
        WideFix xy = -wx * point.y,
            xz = -wx * point.z,
            yz = -wy * point.z;
        ReadOnlySpan<WideFix> entries = [yy + zz, xy, xz, xy, xx + zz, yz, xz, yz, xx + yy];
        for (int i = 0; i < entries.Length; i++)
            sums[i] += entries[i];
    }

    /// <summary>Divides through the reciprocal while everything fits, and directly beyond that.</summary>
    public readonly Matrix3x3 Mean(WideFix totalWeight)
    {
        bool fits = totalWeight.Fits;
        foreach (var sum in sums)
            fits &= sum.Fits;
        var inverse = F64.C1 / totalWeight.Narrow();
        Span<Fix64> m = stackalloc Fix64[9];
        for (int i = 0; i < m.Length; i++)
            m[i] = fits ? sums[i].Narrow() * inverse : WideFix.Ratio(sums[i], totalWeight);
        return new Matrix3x3(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8]);
    }

    [InlineArray(9)]
    private struct Entries
    {
        private WideFix first;
    }
}
