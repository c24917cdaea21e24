/*
 * Breaks compound maths values down until single numbers are left, then tests those. The overloads
 * for transforms and bounds call the overloads for their parts, while vectors, quaternions and
 * small matrices hand their components to one shared loop. A valid argument returns silently. The
 * first bad component ends the check, and the exception does not say which component it was.
 */
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Geometry;

namespace Kelvane.Mathematics;

/// <summary>
/// Debugging checks that throw <see cref="NotFiniteNumberException"/> when any component holds one of the two values
/// that saturation and division by zero produce.
/// </summary>
public static class MathChecker
{
    public static void Validate(Fix64 f)
    {
        if (IsInvalid(f))
            throw new NotFiniteNumberException("Invalid value.");
    }

    public static void Validate(FixVector3 v) => ValidateAll(v.x, v.y, v.z);

    public static void Validate(FixQuaternion q) => ValidateAll(q.x, q.y, q.z, q.w);

    public static void Validate(Matrix2x2 m) => ValidateAll(m.M11, m.M12, m.M21, m.M22);

    public static void Validate(Matrix3x2 m) => ValidateAll(m.M11, m.M12, m.M21, m.M22, m.M31, m.M32);

    public static void Validate(Matrix2x3 m) => ValidateAll(m.M11, m.M12, m.M13, m.M21, m.M22, m.M23);

    public static void Validate(Matrix3x3 m) =>
        ValidateAll(m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33);

    public static void Validate(FixMatrix m)
    {
        // Together the three calls cover the 16 entries once: nine in the upper-left block, three
        // in the translation and four in the last column.
        Validate(Matrix3x3.CreateFromMatrix(m));
        Validate(m.Translation);
        ValidateAll(m.M14, m.M24, m.M34, m.M44);
    }

    public static void Validate(RigidTransform r)
    {
        Validate(r.Position);
        Validate(r.rotation);
    }

    public static void Validate(AffineTransform a)
    {
        Validate(a.Translation);
        Validate(a.LinearTransform);
    }

    public static void Validate(BoundingBox b)
    {
        Validate(b.Min);
        Validate(b.Max);
    }

    public static void Validate(BoundingSphere b)
    {
        Validate(b.Radius);
        Validate(b.Center);
    }

    /// <summary>
    /// The comparison is exact, so a value that saturated and was then scaled or offset passes.
    /// Validate straight after the arithmetic in question.
    /// </summary>
    private static bool IsInvalid(Fix64 f) => f == Fix64.MaxValue || f == Fix64.MinValue;

    private static void ValidateAll(params ReadOnlySpan<Fix64> values)
    {
        foreach (var value in values)
            Validate(value);
    }
}
