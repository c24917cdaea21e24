/*
 * Models a mutable integer triple with componentwise arithmetic, limiting, comparison and
 * formatting. Three private fields hold the state; the setters change one of them, while the other
 * mutating methods assign a whole new value to the struct. Equality runs through the == operator,
 * and lengths go from an integer sum of squares to an LFloat root. Clamp applies its upper bound
 * last, so that bound wins if the two cross: 5 with bounds 8 and 3 becomes 3.
 */
using System.Globalization;

namespace Kelvane.Mathematics.Decimals;

/// <summary>A 3D vector of plain integers, with wrapping 32-bit arithmetic.</summary>
public struct LVector3Int(int x, int y, int z) : IEquatable<LVector3Int>
{
    /// <summary>
    /// The getters hand out copies of these values, so a caller that changes its copy leaves the
    /// shared one intact.
    /// </summary>
    private static readonly LVector3Int s_Zero = new(0, 0, 0);
    private static readonly LVector3Int s_One = new(1, 1, 1);
    private static readonly LVector3Int s_Up = new(0, 1, 0);
    private static readonly LVector3Int s_Down = new(0, -1, 0);
    private static readonly LVector3Int s_Left = new(-1, 0, 0);
    private static readonly LVector3Int s_Right = new(1, 0, 0);

    private int m_X = x;
    private int m_Y = y;
    private int m_Z = z;

    public static LVector3Int zero => s_Zero;
    public static LVector3Int one => s_One;
    public static LVector3Int up => s_Up;
    public static LVector3Int down => s_Down;
    public static LVector3Int left => s_Left;
    public static LVector3Int right => s_Right;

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

    public int z
    {
        readonly get => m_Z;
        set => m_Z = value;
    }

    /// <summary>
    /// The sum wraps, so it is the true squared length only up to 2147483647: (3, 4, 0) gives 25,
    /// but (46341, 0, 0) gives -2147479015. The magnitude and Distance inherit this limit.
    /// </summary>
    public readonly int sqrMagnitude => m_X * m_X + m_Y * m_Y + m_Z * m_Z;

    public readonly LFloat magnitude => Mathf.Sqrt(new LFloat(sqrMagnitude));

    public int this[int index]
    {
        readonly get =>
            index switch
            {
                0 => m_X,
                1 => m_Y,
                2 => m_Z,
                _ => throw BadIndex(index),
            };
        // The new value is complete before it is assigned, so an index outside 0 to 2 throws and
        // leaves the vector unchanged.
        set =>
            this = index switch
            {
                0 => this with { m_X = value },
                1 => this with { m_Y = value },
                2 => this with { m_Z = value },
                _ => throw BadIndex(index),
            };
    }

    public static LVector3Int operator +(LVector3Int a, LVector3Int b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static LVector3Int operator -(LVector3Int a, LVector3Int b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    /// <summary>
    /// Multiplies matching components, so it is neither a dot nor a cross product: (1, 2, 3) * (4,
    /// 5, 6) gives (4, 10, 18).
    /// </summary>
    public static LVector3Int operator *(LVector3Int a, LVector3Int b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static LVector3Int operator *(LVector3Int a, int b) => new(a.x * b, a.y * b, a.z * b);

    public static bool operator ==(LVector3Int a, LVector3Int b) => a.x == b.x && a.y == b.y && a.z == b.z;

    public static bool operator !=(LVector3Int a, LVector3Int b) => !(a == b);

    public static LFloat Distance(LVector3Int a, LVector3Int b) => (a - b).magnitude;

    public static LVector3Int Min(LVector3Int a, LVector3Int b) =>
        new(Mathf.Min(a.x, b.x), Mathf.Min(a.y, b.y), Mathf.Min(a.z, b.z));

    public static LVector3Int Max(LVector3Int a, LVector3Int b) =>
        new(Mathf.Max(a.x, b.x), Mathf.Max(a.y, b.y), Mathf.Max(a.z, b.z));

    public static LVector3Int Scale(LVector3Int a, LVector3Int b) => a * b;

    public void Set(int x, int y, int z) => this = new LVector3Int(x, y, z);

    public void Scale(LVector3Int scale) => this *= scale;

    /// <summary>Raises each component to <paramref name="min"/>, then lowers it to <paramref name="max"/>.</summary>
    public void Clamp(LVector3Int min, LVector3Int max) => this = Min(max, Max(min, this));

    public readonly bool Equals(LVector3Int other) => this == other;

    public override readonly bool Equals(object? obj) => obj is LVector3Int other && this == other;

    /// <summary>
    /// Reads the same three fields as ==, so equal vectors hash alike. For (1, 2, 3) the terms are
    /// 1, 32, 0, 0 and 805306368, which combine to 805306401.
    /// </summary>
    public override readonly int GetHashCode() => m_X ^ (m_Y << 4) ^ (m_Y >> 28) ^ (m_Z >> 4) ^ (m_Z << 28);

    public override readonly string ToString() => ToString(null);

    /// <summary>
    /// The format applies to each component separately: "D3" turns (1, -2, 30) into "(001, -002,
    /// 030)".
    /// </summary>
    public readonly string ToString(string? format)
    {
        var culture = CultureInfo.InvariantCulture;
        return $"({m_X.ToString(format, culture)}, {m_Y.ToString(format, culture)}, {m_Z.ToString(format, culture)})";
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that both accessors can use it in a throw
    /// arm of their switch.
    /// </summary>
    private static IndexOutOfRangeException BadIndex(int index) =>
        new(string.Create(CultureInfo.InvariantCulture, $"Invalid Vector3Int index addressed: {index}!"));

    /// <summary>The scalar functions this vector is built on.</summary>
    public static class Mathf
    {
        public static LFloat Sqrt(LFloat value) => LMath.Sqrt(value);

        public static int Min(int a, int b) => LMath.Min(a, b);

        public static int Max(int a, int b) => LMath.Max(a, b);
    }
}
