/*
 * Adds, multiplies, compares and clamps pairs of plain ints, with no fixed-point scale until a
 * length is needed. The magnitude is the LFloat root of the integer square, and Distance takes it
 * from a difference. The methods that change the vector build a new value and assign it whole,
 * while Min and Max pass through the nested Mathf to LMath.
 */
using System.Globalization;

namespace Kelvane.Mathematics.Decimals;

/// <summary>A 2D vector of plain integers, with wrapping 32-bit arithmetic.</summary>
public struct LVector2Int(int x, int y) : IEquatable<LVector2Int>
{
    private static readonly LVector2Int s_Zero = new(0, 0);
    private static readonly LVector2Int s_One = new(1, 1);
    private static readonly LVector2Int s_Up = new(0, 1);
    private static readonly LVector2Int s_Down = new(0, -1);
    private static readonly LVector2Int s_Left = new(-1, 0);
    private static readonly LVector2Int s_Right = new(1, 0);

    /// <summary>
    /// In these initializers x and y are the constructor parameters; in the members below the same
    /// names mean the properties, unless a method has its own parameters.
    /// </summary>
    private int m_X = x;
    private int m_Y = y;

    /// <summary>
    /// Returns a copy, so changing the result leaves the shared value alone.
    /// </summary>
    public static LVector2Int zero => s_Zero;
    public static LVector2Int one => s_One;
    public static LVector2Int up => s_Up;
    public static LVector2Int down => s_Down;
    public static LVector2Int left => s_Left;
    public static LVector2Int right => s_Right;

    public int x
    {
        readonly get => m_X;
        set => m_X = value;
    }

    public int y
    {
        readonly get => m_Y;
        set => m_Y = value;
    }

    /// <summary>
    /// Fits an int up to a length of 46340; 46341 squared already passes 2147483647.
    /// </summary>
    public readonly int sqrMagnitude => m_X * m_X + m_Y * m_Y;

    /// <summary>
    /// (3, 4) has the square 25 and the length 5. The limit of sqrMagnitude applies here and to
    /// Distance.
    /// </summary>
    public readonly LFloat magnitude => Mathf.Sqrt(new LFloat(sqrMagnitude));

    public int this[int index]
    {
        readonly get =>
            index switch
            {
                0 => m_X,
                1 => m_Y,
                _ => throw BadIndex(index),
            };
        // The switch finishes before the assignment, so a bad index leaves the vector unchanged.
        set =>
            this = index switch
            {
                0 => this with { m_X = value },
                1 => this with { m_Y = value },
                _ => throw BadIndex(index),
            };
    }

    public static LVector2Int operator +(LVector2Int a, LVector2Int b) => new(a.x + b.x, a.y + b.y);

    public static LVector2Int operator -(LVector2Int a, LVector2Int b) => new(a.x - b.x, a.y - b.y);

    /// <summary>
    /// Multiplies per component and is not a dot product: (2, 3) * (4, 5) is (8, 15).
    /// </summary>
    public static LVector2Int operator *(LVector2Int a, LVector2Int b) => new(a.x * b.x, a.y * b.y);

    public static LVector2Int operator *(LVector2Int a, int b) => new(a.x * b, a.y * b);

    public static bool operator ==(LVector2Int a, LVector2Int b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(LVector2Int a, LVector2Int b) => !(a == b);

    public static explicit operator LVector3Int(LVector2Int v) => new(v.x, v.y, 0);

    /// <summary>
    /// Discards z, so converting to LVector2Int and back gives z = 0.
    /// </summary>
    public static explicit operator LVector2Int(LVector3Int v) => new(v.x, v.y);

    public static LFloat Distance(LVector2Int a, LVector2Int b) => (a - b).magnitude;

    public static LVector2Int Min(LVector2Int a, LVector2Int b) => new(Mathf.Min(a.x, b.x), Mathf.Min(a.y, b.y));

    public static LVector2Int Max(LVector2Int a, LVector2Int b) => new(Mathf.Max(a.x, b.x), Mathf.Max(a.y, b.y));

    public static LVector2Int Scale(LVector2Int a, LVector2Int b) => a * b;

    public void Set(int x, int y) => this = new LVector2Int(x, y);

    public void Scale(LVector2Int scale) => this *= scale;

    /// <summary>Raises each component to <paramref name="min"/>, then lowers it to <paramref name="max"/>.</summary>
    public void Clamp(LVector2Int min, LVector2Int max) => this = Min(max, Max(min, this));

    public readonly bool Equals(LVector2Int other) => this == other;

    public override readonly bool Equals(object? obj) => obj is LVector2Int other && this == other;

    /// <summary>
    /// The shift makes the order count: (1, 2) hashes to 9 and (2, 1) to 6.
    /// </summary>
    public override readonly int GetHashCode() => m_X ^ (m_Y << 2);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({m_X}, {m_Y})");

    private static IndexOutOfRangeException BadIndex(int index) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Invalid Vector2Int index addressed: {index}!"));

    /// <summary>The scalar functions this vector is built on.</summary>
    public static class Mathf
    {
        /// <summary>
        /// Takes an LFloat, so the root keeps its fraction, whereas Min and Max stay in whole ints.
        /// </summary>
        public static LFloat Sqrt(LFloat value) => LMath.Sqrt(value);

        public static int Min(int a, int b) => LMath.Min(a, b);

        public static int Max(int a, int b) => LMath.Max(a, b);
    }
}
