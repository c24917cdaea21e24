/*
 * Lets the math tests build values from raw bits, doubles or a seeded Random, and compare results
 * within a tolerance. The Near overloads for vectors and rotations reduce their arguments to
 * component errors, while the one for matrices compares converted elements.
 */
using Kelvane.Mathematics.Algebra;

namespace Kelvane.Mathematics.Tests;

/// <summary>Short forms for making and comparing fixed-point values.</summary>
internal static class Fixed
{
    public static Fix64 Raw(long raw) => Fix64.FromRaw(raw);

    public static FixVector3 V(double x, double y, double z) => new((Fix64)x, (Fix64)y, (Fix64)z);

    /// <summary>
    /// Centres the draws on zero and scales them, so each component lies between −extent and
    /// extent.
    /// </summary>
    public static FixVector3 NextVector(this Random random, double extent = 1) =>
        V(random.NextDouble() - 0.5, random.NextDouble() - 0.5, random.NextDouble() - 0.5) * (Fix64)(2 * extent);

    public static FixQuaternion NextRotation(this Random random)
    {
        // A rotation uses six draws, since its w comes from a second whole vector. Changing that
        // shifts every later value of a seeded test.
        var v = random.NextVector();
        return FixQuaternion.Normalize(new(v.x, v.y, v.z, random.NextVector().x));
    }

    public static void Near(double expected, Fix64 actual, double tolerance = 1e-7) =>
        Assert.Equal(expected, (double)actual, tolerance);

    public static void Near(FixVector3 expected, FixVector3 actual, double tolerance = 1e-7)
    {
        // The largest component error decides, not the length of the difference.
        var error = FixVector3.Abs(expected - actual);
        var largest = MathHelper.Max(error.x, MathHelper.Max(error.y, error.z));
        Assert.True((double)largest <= tolerance, $"Expected {expected}, got {actual}.");
    }

    /// <summary>Compares rotations, for which q and −q are the same.</summary>
    public static void Near(FixQuaternion expected, FixQuaternion actual, double tolerance = 1e-7)
    {
        // A negative dot product means the two lie in opposite halves of the sphere, so one is
        // negated before components are compared.
        if (expected.x * actual.x + expected.y * actual.y + expected.z * actual.z + expected.w * actual.w < 0)
            actual = -actual;
        Near(new FixVector3(expected.x, expected.y, expected.z), new(actual.x, actual.y, actual.z), tolerance);
        Near((double)expected.w, actual.w, tolerance);
    }

    public static void Near(System.Numerics.Matrix4x4 expected, FixMatrix actual, double tolerance = 1e-5)
    {
        var converted = (System.Numerics.Matrix4x4)actual;
        // Index i walks the rows: i / 4 is the row and i % 4 the column.
        for (var i = 0; i < 16; i++)
            Assert.Equal(expected[i / 4, i % 4], converted[i / 4, i % 4], tolerance);
    }
}
