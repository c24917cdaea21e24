namespace Kelvane.Collision2D.PathFinding.Geometry;

/// <summary>
/// Vector operations as chainable functions. Each returns a new vector and leaves its arguments alone.
/// </summary>
public static class VectorExtension
{
    public static LVector3 set(this LVector3 vec, LFloat x, LFloat y, LFloat z) => new(x, y, z);

    public static LVector3 set(this LVector3 vec, LVector3 val) => val;

    public static LVector3 Add(this LVector3 vec, LVector3 val) => vec + val;

    public static LVector3 sub(this LVector3 vec, LVector3 val) => vec - val;

    public static LVector3 scl(this LVector3 vec, LFloat val) => vec * val;

    /// <summary>_this + vec × scalar, without the 32-bit cut of the vector operator.</summary>
    public static LVector3 mulAdd(this LVector3 _this, LVector3 vec, LFloat scalar) =>
        _this + new LVector3(vec.x * scalar, vec.y * scalar, vec.z * scalar);

    public static LFloat dot(this LVector3 vec, LVector3 val) => LVector3.Dot(vec, val);

    public static LFloat dot(this LVector3 vec, LFloat x, LFloat y, LFloat z) => vec.dot(new LVector3(x, y, z));

    /// <summary>Truncates each product, so the last digit may differ from the vector's own cross product.</summary>
    public static LVector3 cross(this LVector3 vec, LVector3 vector) => vec.cross(vector.x, vector.y, vector.z);

    /// <inheritdoc cref="cross(LVector3, LVector3)"/>
    public static LVector3 cross(this LVector3 vec, LFloat x, LFloat y, LFloat z) =>
        new(vec.y * z - vec.z * y, vec.z * x - vec.x * z, vec.x * y - vec.y * x);

    public static LVector3 nor(this LVector3 vec) => vec.normalized;

    public static LFloat len(this LVector3 vec) => vec.magnitude;

    /// <summary>The squared distance on the ground plane; heights are ignored.</summary>
    public static LFloat dst2(this LVector3 vec, LVector3 p) => dst2(vec.x, vec.z, p.x, p.z);

    public static LFloat dst2(LFloat x1, LFloat z1, LFloat x2, LFloat z2) => LMath.Sqr(x1 - x2) + LMath.Sqr(z1 - z2);

    public static T get<T>(this List<T> lst, int idx) => lst[idx];

    public static Tval get<Tkey, Tval>(this Dictionary<Tkey, Tval> lst, Tkey idx)
        where Tkey : notnull => lst[idx];

    /// <summary>
    /// A dot product that truncates each term, where <see cref="dot(LVector3, LVector3)"/> truncates the sum.
    /// </summary>
    internal static LFloat DotByTerms(this LVector3 a, LVector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
}
