using System.Globalization;

namespace Kelvane.Physics.Collision.Shapes;

/// <summary>Refuses sizes whose squares and products would leave the range of a <see cref="Fix64"/>.</summary>
/// <remarks>
/// A <see cref="Fix64"/> holds values below 2³¹ = 2,147,483,648, and its products wrap beyond that. A shape's
/// description is computed through <see cref="Carried"/>, which notes any product or sum that would not fit, and the
/// shape refuses the sizes for which one would not. Sizes that pass give the same bits as before. The numbers in the
/// messages are found from the same checks.
/// </remarks>
internal static class SizeLimits
{
    private const string Instead = " Build larger ground from a static mesh, a terrain or several shapes.";
    private const string SplitOrScale = " Split it into smaller triangles or scale it less.";

    /// <summary>2³¹, the first value that a <see cref="Fix64"/> cannot hold.</summary>
    public static readonly string Range = Whole(1L << 31);

    /// <summary>The first length whose square a <see cref="Fix64"/> cannot hold.</summary>
    public static readonly string Length = Hundredths(Largest(static x => Square(x).Fits));

    /// <summary>Throws the message, with what to use instead, unless the sizes are carried.</summary>
    public static void Require(bool carried, string parameter, string message)
    {
        if (!carried)
            throw new ArgumentOutOfRangeException(parameter, message + Instead);
    }

    /// <summary>The same, for a message that is worked out only when it is needed.</summary>
    public static void Require(bool carried, string parameter, Func<string> message)
    {
        if (!carried)
            throw new ArgumentOutOfRangeException(parameter, message() + Instead);
    }

    /// <summary>Whether a product of factors, taken from left to right as a <see cref="Fix64"/> takes it, fits.</summary>
    public static bool Fits(Fix64 first, params ReadOnlySpan<Fix64> factors)
    {
        var carried = new Carried();
        carried.Product(first, factors);
        return !carried.Lost;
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
    /// or a wrapped shape of this maximum radius r, at any <see cref="PairSimplex.ProgressionEpsilon"/>.
    /// </summary>
    /// <remarks>
    /// <para>
    /// A step of the search ends it unless it gains more than the tolerance times the squared length of its farthest
    /// point, which on such a shape reaches r², and, once the squared distance |c|² lies below
    /// <see cref="Toolbox.Epsilon"/> × r², more than the tolerance / <see cref="Toolbox.Epsilon"/> of |c|², a tenth at
    /// the default; a larger tolerance still needs a gain below that tenth wherever it would allow more. The first
    /// step from the centres of a box 0.1 across resting on a face a unit thick, |c| about 0.58 and a gap between the
    /// cores of about 0.07, gains |c| × (|c| − 0.07), about 0.3 square units and 0.88 of |c|², and so goes on at any
    /// size and at any tolerance.
    /// </para>
    /// <para>
    /// Even so, r stays below 7,150.56, where the default tolerance, raw 42 or 42 × 2⁻³², times r² reaches half a
    /// square unit: bodies from 0.1 to 1 across stay on the middle of these shapes up to there, at a tolerance from a
    /// tenth of the default to 1e-6, and one 0.1 across slides off them at about twice that radius, whatever the
    /// tolerance.
    /// </para>
    /// </remarks>
    public static bool ProgressFits(Fix64 maximumRadius) =>
        Square(maximumRadius) * Fix64.FromRaw(PairSimplex.DefaultProgressionRaw) < (WideFix)F64.C0p5;

    /// <summary>The largest maximum radius that <see cref="ProgressFits"/> takes, for the messages.</summary>
    public static Fix64 ProgressRadius => Fix64.Sqrt(F64.C0p5 / Fix64.FromRaw(PairSimplex.DefaultProgressionRaw));

    /// <summary>The pair tests of triangles square the lengths of their edges.</summary>
    public static bool EdgesFit(in FixVector3 a, in FixVector3 b, in FixVector3 c) =>
        DistanceSquaredFits(a, b) && DistanceSquaredFits(b, c) && DistanceSquaredFits(c, a);

    /// <summary>The same for a triangle placed by a transform, judged by where its corners really lie.</summary>
    public static bool EdgesFit(in FixVector3 a, in FixVector3 b, in FixVector3 c, in AffineTransform placement) =>
        TryPlace(a, placement, out var pa)
        && TryPlace(b, placement, out var pb)
        && TryPlace(c, placement, out var pc)
        && EdgesFit(pa, pb, pc);

    /// <summary>
    /// Refuses a triangle of a mesh or a terrain whose placed edges are too long. The placement's parameter is named
    /// when the triangle fits unplaced, the mesh's otherwise.
    /// </summary>
    public static void RequireEdges(
        in FixVector3 a,
        in FixVector3 b,
        in FixVector3 c,
        in AffineTransform placement,
        string meshParameter,
        string placementParameter
    )
    {
        if (EdgesFit(a, b, c, placement))
            return;
        throw new ArgumentOutOfRangeException(
            EdgesFit(a, b, c) ? placementParameter : meshParameter,
            LongEdge + SplitOrScale
        );
    }

    /// <summary>Refuses a mesh, placed by a transform, with an edge longer than the pair tests of triangles carry.</summary>
    public static void RequireEdges(
        FixVector3[] vertices,
        int[] indices,
        in AffineTransform placement,
        string meshParameter,
        string placementParameter
    )
    {
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            RequireEdges(
                vertices[indices[i]],
                vertices[indices[i + 1]],
                vertices[indices[i + 2]],
                placement,
                meshParameter,
                placementParameter
            );
        }
    }

    public static string LongEdge =>
        $"A triangle's edges must be shorter than {Length} units, where their squares would leave the range of the "
        + "numbers.";

    /// <summary>The largest value from 0 up that a check accepts, for a check that holds up to a point.</summary>
    public static Fix64 Largest(Func<Fix64, bool> accepts)
    {
        long low = 0,
            high = long.MaxValue;
        while (low < high)
        {
            long middle = low + (long)(((ulong)(high - low) + 1) / 2);
            if (accepts(Fix64.FromRaw(middle)))
                low = middle;
            else
                high = middle - 1;
        }
        return Fix64.FromRaw(low);
    }

    /// <summary>The largest whole number from 0 up that a check accepts.</summary>
    public static string LargestWhole(Func<Fix64, bool> accepts)
    {
        long low = 0,
            high = int.MaxValue;
        while (low < high)
        {
            long middle = low + (high - low + 1) / 2;
            if (accepts((Fix64)(int)middle))
                low = middle;
            else
                high = middle - 1;
        }
        return Whole(low);
    }

    /// <summary>A value cut to hundredths, as a bound that stays below it.</summary>
    public static string Hundredths(Fix64 value) =>
        (Math.Floor((decimal)value.RawValue / (1L << 32) * 100) / 100).ToString("N2", CultureInfo.InvariantCulture);

    private static string Whole(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// A point moved by a transform in 128 bits: the same bits as <see cref="AffineTransform.Transform(FixVector3,
    /// AffineTransform)"/> where each coordinate fits, and false where one does not, so that it would wrap.
    /// </summary>
    private static bool TryPlace(in FixVector3 p, in AffineTransform t, out FixVector3 placed)
    {
        var m = t.LinearTransform;
        WideFix x = WideFix.Product(p.x, m.M11) + WideFix.Product(p.y, m.M21) + WideFix.Product(p.z, m.M31),
            y = WideFix.Product(p.x, m.M12) + WideFix.Product(p.y, m.M22) + WideFix.Product(p.z, m.M32),
            z = WideFix.Product(p.x, m.M13) + WideFix.Product(p.y, m.M23) + WideFix.Product(p.z, m.M33);
        (x, y, z) = (x + t.Translation.x, y + t.Translation.y, z + t.Translation.z);
        placed = new FixVector3(x.Narrow(), y.Narrow(), z.Narrow());
        return x.Fits && y.Fits && z.Fits;
    }
}

/// <summary>
/// <see cref="Fix64"/> products and sums that note whether any result left the range, so that a shape's description
/// carries its own check. The results are those of the plain operators.
/// </summary>
internal struct Carried
{
    /// <summary>Whether a result would have wrapped.</summary>
    public bool Lost { get; private set; }

    public Fix64 Product(Fix64 a, Fix64 b)
    {
        Lost |= !WideFix.Product(a, b).Fits;
        return a * b;
    }

    /// <summary>A product taken from left to right.</summary>
    public Fix64 Product(Fix64 first, params ReadOnlySpan<Fix64> factors)
    {
        foreach (var factor in factors)
            first = Product(first, factor);
        return first;
    }

    public Fix64 Sum(Fix64 a, Fix64 b)
    {
        Lost |= !((WideFix)a + b).Fits;
        return a + b;
    }

    /// <summary>The square root, of a value that only a lost result could have made negative.</summary>
    public readonly Fix64 Root(Fix64 value) => Lost ? Fix64.MaxValue : Fix64.Sqrt(value);

    /// <summary>
    /// Notes a convex shape that reaches farther than the convex pair tests carry: they square the points of the
    /// difference of two shapes, which span the whole of a large shape that touches a small one, up to twice its
    /// maximum radius.
    /// </summary>
    public void Span(Fix64 maximumRadius) => Lost |= !SizeLimits.SpanFits(Fix64.SafeMul(F64.C2, maximumRadius));

    /// <summary>A description, or the shape's message when a result that it was worked out from was lost.</summary>
    public static ConvexShapeDescription Require(
        ConvexShapeDescription description,
        in Carried carried,
        string parameter,
        Func<string> message
    )
    {
        carried.Require(parameter, message);
        return description;
    }

    /// <summary>Whether every result that a description was worked out from fitted.</summary>
    public static bool Fits(ConvexShapeDescription _, in Carried carried) => !carried.Lost;

    /// <summary>Throws the shape's message unless every result fitted.</summary>
    public readonly void Require(string parameter, Func<string> message) =>
        SizeLimits.Require(!Lost, parameter, message);
}
