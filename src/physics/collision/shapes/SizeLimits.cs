namespace Kelvane.Physics.Collision.Shapes;

/// <summary>Refuses sizes whose squares and products would leave the range of a <see cref="Fix64"/>.</summary>
/// <remarks>
/// A <see cref="Fix64"/> holds values below 2³¹ = 2,147,483,648, and its products wrap beyond that. Each check
/// repeats, in 128 bits, a product or sum that a shape's description or its pair tests form in a
/// <see cref="Fix64"/>, and refuses the sizes for which it would not fit. Sizes that pass give the same bits as
/// before.
/// </remarks>
internal static class SizeLimits
{
    private const string Instead = " Build larger ground from a static mesh, a terrain or several shapes.";

    /// <summary>Throws the message, with what to use instead, unless the sizes are carried.</summary>
    public static void Require(bool carried, string parameter, string message)
    {
        if (!carried)
            throw new ArgumentOutOfRangeException(parameter, message + Instead);
    }

    /// <summary>Whether a product of factors, taken from left to right as a <see cref="Fix64"/> takes it, fits.</summary>
    public static bool Fits(Fix64 first, params ReadOnlySpan<Fix64> factors) => Product(first, factors).Fits;

    /// <summary>A product of factors taken from left to right; its value is the <see cref="Fix64"/> one if it fits.</summary>
    public static WideFix Product(Fix64 first, params ReadOnlySpan<Fix64> factors)
    {
        WideFix product = first;
        foreach (var factor in factors)
        {
            if (!product.Fits)
                return product;
            product = WideFix.Product(product.Narrow(), factor);
        }
        return product;
    }

    public static WideFix Square(Fix64 value) => WideFix.Product(value, value);

    /// <summary>The squared length of the difference of two points, in 128 bits.</summary>
    public static bool DistanceSquaredFits(in FixVector3 a, in FixVector3 b)
    {
        WideFix sum = default;
        ReadOnlySpan<(Fix64, Fix64)> pairs = [(a.x, b.x), (a.y, b.y), (a.z, b.z)];
        foreach (var (p, q) in pairs)
        {
            var difference = (WideFix)p - q;
            if (!difference.Fits)
                return false;
            sum += Square(difference.Narrow());
        }
        return sum.Fits;
    }

    /// <summary>
    /// Whether two points of a convex shape this far apart can be squared: GJK and the portal search square the
    /// points of the difference of two shapes, which reach across the whole of a shape that touches a small one.
    /// </summary>
    public static bool SpanFits(Fix64 span) => Square(span).Fits;

    /// <summary>
    /// Whether the closest-point search still reaches a body 0.1 across or more that rests on a hull, a Minkowski sum
    /// or a wrapped shape of this maximum radius r, at its present <see cref="PairSimplex.ProgressionEpsilon"/>.
    /// </summary>
    /// <remarks>
    /// <para>
    /// A step of the search ends it unless it gains more than the tolerance times the squared length of its farthest
    /// point, which on such a shape reaches r², and, once the squared distance |c|² lies below
    /// <see cref="Toolbox.Epsilon"/> × r², more than the tolerance / <see cref="Toolbox.Epsilon"/> of |c|². The first
    /// step from the centres of a box 0.1 across resting on a face a unit thick, |c| about 0.58 and a gap between the
    /// cores of about 0.07, gains |c| × (|c| − 0.07), about 0.3 square units and 0.88 of |c|². Outside that band of
    /// distances |c|² is at least <see cref="Toolbox.Epsilon"/> × r², so a tolerance below half of
    /// <see cref="Toolbox.Epsilon"/> (a tenth by default) lets that step through at any size. A larger one must also
    /// keep its product with r² below an eighth of a square unit.
    /// </para>
    /// <para>
    /// Either way r stays below 7,150.56, where the default tolerance, raw 42 or 42 × 2⁻³², times r² reaches half a
    /// square unit: bodies from 0.1 to 1 across stay on the middle of these shapes up to there, and one 0.1 across
    /// slides off them at about twice that radius, whatever the tolerance.
    /// </para>
    /// </remarks>
    public static bool ProgressFits(Fix64 maximumRadius)
    {
        var squared = Square(maximumRadius);
        return squared * Fix64.FromRaw(PairSimplex.DefaultProgressionRaw) < (WideFix)F64.C0p5
            && (SmallTolerance || squared < (WideFix)(LargeToleranceShare / PairSimplex.ProgressionEpsilon));
    }

    /// <summary>The largest maximum radius that <see cref="ProgressFits"/> takes, for the messages.</summary>
    public static Fix64 ProgressRadius
    {
        get
        {
            var widest = Fix64.Sqrt(F64.C0p5 / Fix64.FromRaw(PairSimplex.DefaultProgressionRaw));
            return SmallTolerance
                ? widest
                : MathHelper.Min(widest, Fix64.Sqrt(LargeToleranceShare / PairSimplex.ProgressionEpsilon));
        }
    }

    /// <summary>
    /// Whether the tolerance lies below half of <see cref="Toolbox.Epsilon"/>, where the search's stop holds a resting
    /// body beside a shape of any size.
    /// </summary>
    private static bool SmallTolerance => PairSimplex.ProgressionEpsilon < Toolbox.Epsilon * F64.C0p5;

    /// <summary>An eighth of a square unit.</summary>
    private static Fix64 LargeToleranceShare => F64.C0p25 * F64.C0p5;

    /// <summary>The pair tests of triangles square the lengths of their edges.</summary>
    public static bool EdgesFit(in FixVector3 a, in FixVector3 b, in FixVector3 c) =>
        DistanceSquaredFits(a, b) && DistanceSquaredFits(b, c) && DistanceSquaredFits(c, a);

    /// <summary>Refuses a mesh, placed by a transform, with an edge longer than the pair tests of triangles carry.</summary>
    public static void RequireEdges(MeshBoundingBoxTreeData data, in AffineTransform placement, string parameter)
    {
        for (int i = 0; i < data.indices.Length; i += 3)
        {
            data.GetTriangle(i, out var a, out var b, out var c);
            Require(
                EdgesFit(
                    AffineTransform.Transform(a, placement),
                    AffineTransform.Transform(b, placement),
                    AffineTransform.Transform(c, placement)
                ),
                parameter,
                LongEdge
            );
        }
    }

    public const string LongEdge =
        "A triangle's edges must be shorter than 46,340.95 units, where their squares would leave the range of the numbers.";
}
