namespace Kelvane.Physics.Tests.Collision;

/// <summary>A vector in double precision, for the twins of the fixed-point casts.</summary>
internal readonly record struct D3(double X, double Y, double Z)
{
    public static D3 From(FixVector3 v) => new((double)v.x, (double)v.y, (double)v.z);

    public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static D3 operator *(D3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);

    public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);
}

/// <summary>
/// A shape's core in double precision, placed by a pose, and the signed distance from a point to it. A margin rounds
/// it off: the surface of the shape is where the distance equals the margin.
/// </summary>
internal sealed class DoubleCore
{
    private readonly Func<D3, double> localDistance;
    private readonly D3 position;
    private readonly double[] rotation;

    public DoubleCore(Func<D3, double> localDistance, double margin, RigidTransform pose)
    {
        this.localDistance = localDistance;
        Margin = margin;
        position = D3.From(pose.Position);
        var (x, y, z, w) = (
            (double)pose.rotation.x,
            (double)pose.rotation.y,
            (double)pose.rotation.z,
            (double)pose.rotation.w
        );
        var norm = Math.Sqrt(x * x + y * y + z * z + w * w);
        (x, y, z, w) = (x / norm, y / norm, z / norm, w / norm);
        // The rows are the shape's axes in world space, so that a product with a row gives a local coordinate.
        rotation =
        [
            1 - 2 * (y * y + z * z),
            2 * (x * y + w * z),
            2 * (x * z - w * y),
            2 * (x * y - w * z),
            1 - 2 * (x * x + z * z),
            2 * (y * z + w * x),
            2 * (x * z + w * y),
            2 * (y * z - w * x),
            1 - 2 * (x * x + y * y),
        ];
    }

    public double Margin { get; }

    /// <summary>The core of a shape of the kinds that have a closed form, or null for the others.</summary>
    public static DoubleCore? Of(ConvexShape shape, RigidTransform pose)
    {
        double margin = (double)shape.CollisionMargin;
        Func<D3, double>? distance = shape switch
        {
            SphereShape => p => p.Length,
            CapsuleShape capsule => Segment((double)capsule.Length / 2),
            BoxShape box => Box(
                (double)box.HalfWidth - margin,
                (double)box.HalfHeight - margin,
                (double)box.HalfLength - margin
            ),
            CylinderShape cylinder => Cylinder((double)cylinder.Radius - margin, (double)cylinder.Height / 2 - margin),
            _ => null,
        };
        return distance is null ? null : new DoubleCore(distance, margin, pose);
    }

    public double Distance(D3 world)
    {
        var p = world - position;
        return localDistance(
            new D3(
                rotation[0] * p.X + rotation[1] * p.Y + rotation[2] * p.Z,
                rotation[3] * p.X + rotation[4] * p.Y + rotation[5] * p.Z,
                rotation[6] * p.X + rotation[7] * p.Y + rotation[8] * p.Z
            )
        );
    }

    /// <summary>
    /// How a point that moves from <paramref name="start"/> along <paramref name="direction"/> for up to
    /// <paramref name="length"/> meets the shape grown by <paramref name="reach"/>: how deep inside it its path goes at
    /// the most (negative when it stays outside) and where it first touches (infinity when it does not).
    /// </summary>
    /// <remarks>
    /// Along a line the distance to a convex set is convex, so a golden-section search finds its least value and a
    /// bisection before that the first crossing.
    /// </remarks>
    public (double T, double Depth) Cast(D3 start, D3 direction, double length, double reach = 0)
    {
        double Gap(double t) => Distance(start + direction * t) - Margin - reach;
        if (Gap(0) <= 0)
            return (0, -Gap(0));
        double low = 0,
            high = length;
        const double ratio = 0.6180339887498949;
        for (int i = 0; i < 200; i++)
        {
            double a = high - (high - low) * ratio,
                b = low + (high - low) * ratio;
            if (Gap(a) < Gap(b))
                high = b;
            else
                low = a;
        }
        double deepest = (low + high) / 2,
            depth = -Gap(deepest);
        if (depth <= 0)
            return (double.PositiveInfinity, depth);
        double outside = 0,
            inside = deepest;
        for (int i = 0; i < 200; i++)
        {
            double middle = (outside + inside) / 2;
            if (Gap(middle) > 0)
                outside = middle;
            else
                inside = middle;
        }
        return (inside, depth);
    }

    /// <summary>The distance from a point to the surface of the shape grown by a reach; negative inside.</summary>
    public double Gap(D3 point, double reach = 0) => Distance(point) - Margin - reach;

    private static Func<D3, double> Segment(double halfLength) =>
        p => new D3(p.X, p.Y - Math.Clamp(p.Y, -halfLength, halfLength), p.Z).Length;

    private static Func<D3, double> Box(double x, double y, double z) =>
        p => Outside(Math.Abs(p.X) - x, Math.Abs(p.Y) - y, Math.Abs(p.Z) - z);

    private static Func<D3, double> Cylinder(double radius, double halfHeight) =>
        p => Outside(Math.Sqrt(p.X * p.X + p.Z * p.Z) - radius, Math.Abs(p.Y) - halfHeight);

    /// <summary>The signed distance from the per-axis excesses of a point over a box-like set.</summary>
    private static double Outside(params double[] excesses)
    {
        double squared = 0,
            largest = double.MinValue;
        foreach (var excess in excesses)
        {
            squared += Math.Max(excess, 0) * Math.Max(excess, 0);
            largest = Math.Max(largest, excess);
        }
        return largest > 0 ? Math.Sqrt(squared) : largest;
    }
}
