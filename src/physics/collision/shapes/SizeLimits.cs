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
    /// Whether the closest-point search still reaches a body about a unit across that rests on the shape. A step of
    /// the search ends it unless it gains more than the default <see cref="PairSimplex.ProgressionEpsilon"/> times
    /// the squared length of its newest support point. Met square on, a flat face of a hull or of a shape made from
    /// boxes gives a corner as that point: a gain of nothing beside it, but a length of up to the maximum radius and
    /// the body's own. A unit box on ground at least a unit thick gains about one square unit on its first step, its
    /// centre a unit from the ground's, less the gap. Keeping the tolerance, raw 42 or 42 × 2⁻³², times r² below
    /// half a square unit, so r² below 2³¹ / 42 and r below 7,150.56, leaves that step room to spare.
    /// </summary>
    public static bool ProgressFits(Fix64 maximumRadius) =>
        WideFix.Product(maximumRadius, maximumRadius) * Fix64.FromRaw(PairSimplex.DefaultProgressionRaw)
        < (WideFix)F64.C0p5;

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
