/*
 * Keeps a rectangle as two corners and works out width, height, size and centre from them on each
 * read. Setting a size moves only the far corner, and setting a corner leaves the other in place,
 * so the order of assignments matters. Nothing forces the far corner to lie beyond the near one: a
 * negative size is stored as given, and then no point counts as contained. OrderMinMax turns such
 * a rectangle into an ordinary one.
 */
using System.Runtime.CompilerServices;

namespace Kelvane.Collision2D.Shapes;

/// <summary>An axis-aligned rectangle on the ground plane. It stores two corners; its size is derived.</summary>
public struct LRect(LFloat x, LFloat y, LFloat width, LFloat heigh) : IEquatable<LRect>
{
    /// <summary>
    /// Writing this field moves one edge only: with x 2 and xMax 5, setting x to 4 cuts the width
    /// from 3 to 1.
    /// </summary>
    public LFloat x = x;
    public LFloat y = y;
    /// <summary>
    /// The far edge is stored, not the width: x 2 and width 3 give 5.
    /// </summary>
    public LFloat xMax = x + width;
    public LFloat yMax = y + heigh;

    public LRect(LVector2 position, LVector2 size)
        : this(position.x, position.y, size.x, size.y) { }

    public static LRect zero => default;

    public LFloat width
    {
        readonly get => xMax - x;
        set => xMax = x + value;
    }

    public LFloat height
    {
        readonly get => yMax - y;
        set => yMax = y + value;
    }

    /// <inheritdoc cref="min"/>
    public LVector2 position
    {
        readonly get => min;
        set => min = value;
    }

    /// <summary>The lowest corner. Setting it leaves the other corner, and so changes the size.</summary>
    public LVector2 min
    {
        readonly get => new(x, y);
        set => (x, y) = (value.x, value.y);
    }

    public LVector2 max
    {
        readonly get => new(xMax, yMax);
        set => (xMax, yMax) = (value.x, value.y);
    }

    public LVector2 size
    {
        readonly get => max - min;
        set => max = min + value;
    }

    public readonly LVector2 halfSize => size / 2;

    /// <summary>Setting the centre keeps the size.</summary>
    public LVector2 center
    {
        readonly get => (min + max) / 2;
        // The old half size and size are read before the whole struct is overwritten, so both
        // corners shift together.
        set => this = new LRect(value - halfSize, size);
    }

    public static bool operator ==(LRect lhs, LRect rhs) => lhs.Equals(rhs);

    public static bool operator !=(LRect lhs, LRect rhs) => !lhs.Equals(rhs);

    public static LRect MinMaxRect(LFloat xmin, LFloat ymin, LFloat xmax, LFloat ymax) =>
        new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>
    /// Takes half extents, not a full size: centre (5, 5) with half size (2, 1) gives corners (3,
    /// 4) and (7, 6).
    /// </summary>
    public static LRect CreateRect(LVector2 center, LVector2 halfSize) => new(center - halfSize, halfSize * 2);

    /// <summary>
    /// Sorts each axis separately, so x 5 with xMax 2 becomes x 2 with xMax 5, and the width -3
    /// becomes 3.
    /// </summary>
    public static LRect OrderMinMax(LRect rect) =>
        new() { min = LVector2.Min(rect.min, rect.max), max = LVector2.Max(rect.min, rect.max) };

    /// <summary>
    /// Interpolates each axis between its edges: (0, 0) gives min, (1, 1) gives max.
    /// </summary>
    public static LVector2 NormalizedToPoint(LRect rectangle, LVector2 normalizedRectCoordinates) =>
        new(
            LMath.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
            LMath.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y)
        );

    public void Set(LFloat x, LFloat y, LFloat width, LFloat height) => this = new LRect(x, y, width, height);

    /// <summary>The left and bottom edges are inside, the right and top edges outside.</summary>
    public readonly bool Contains(LVector2 point) => x <= point.x && point.x < xMax && y <= point.y && point.y < yMax;

    /// <summary>Tests x and y; z is ignored.</summary>
    public readonly bool Contains(LVector3 point) => Contains((LVector2)point);

    /// <summary>Rectangles that only touch do not overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(LRect other) => x < other.xMax && other.x < xMax && y < other.yMax && other.y < yMax;

    /// <summary>
    /// With allowInverse, both rectangles are sorted into copies first; without it, negative sizes
    /// are compared as they stand.
    /// </summary>
    public readonly bool Overlaps(LRect other, bool allowInverse) =>
        allowInverse ? OrderMinMax(this).Overlaps(OrderMinMax(other)) : Overlaps(other);

    public readonly bool IntersectRay(Ray2D other, out LFloat distance)
    {
        distance = LFloat.zero;
        return Utils.TestRayAABB(other.origin, other.direction, min, max, ref distance);
    }

    public readonly bool Equals(LRect other) => min == other.min && max == other.max;

    public override readonly bool Equals(object? obj) => obj is LRect other && Equals(other);

    /// <summary>
    /// Built from the same four edges that Equals compares, so equal rectangles hash alike.
    /// </summary>
    public override readonly int GetHashCode() =>
        x.GetHashCode() ^ (xMax.GetHashCode() << 2) ^ (y.GetHashCode() >> 2) ^ (yMax.GetHashCode() >> 1);

    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
