/*
 * Compares normalising a vector and rotating it by a quaternion in fixed point with the same
 * formulas in doubles. The constructor draws the operands in fixed point and converts them, so
 * both sides see the same values. Each benchmark runs over the arrays and stores its results, with
 * the double version as the baseline of its category. The two private structs at the end hold the
 * double arithmetic.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;

namespace Kelvane.Benchmarks.Micro;

/// <summary>The time of one vector operation, beside the same formula in doubles.</summary>
[MemoryDiagnoser, CategoriesColumn, GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class VectorBenchmarks
{
    private const int Count = 256;

    private readonly FixVector3[] fixedVectors = new FixVector3[Count];
    private readonly FixQuaternion[] fixedRotations = new FixQuaternion[Count];
    private readonly FixVector3[] fixedResults = new FixVector3[Count];
    private readonly DoubleVector[] doubleVectors = new DoubleVector[Count];
    private readonly DoubleQuaternion[] doubleRotations = new DoubleQuaternion[Count];
    private readonly DoubleVector[] doubleResults = new DoubleVector[Count];

    public VectorBenchmarks()
    {
        var random = new FixRandom(1);
        // Arguments are evaluated from left to right, so the fixed seed gives each component the
        // same value in every run.
        Fix64 Next() => random.Range(-F64.C5, F64.C5);
        for (var i = 0; i < Count; i++)
        {
            var v = fixedVectors[i] = new(Next(), Next(), Next());
            // The rotation formula holds for unit quaternions, so the random one is normalised
            // before it is stored and converted.
            var q = fixedRotations[i] = FixQuaternion.Normalize(new(Next(), Next(), Next(), Next()));
            doubleVectors[i] = new((double)v.x, (double)v.y, (double)v.z);
            doubleRotations[i] = new((double)q.x, (double)q.y, (double)q.z, (double)q.w);
        }
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Normalize")]
    public void NormalizeDouble()
    {
        for (var i = 0; i < Count; i++)
            doubleResults[i] = doubleVectors[i].Normalize();
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Normalize")]
    public void NormalizeFixed()
    {
        for (var i = 0; i < Count; i++)
            fixedResults[i] = FixVector3.Normalize(fixedVectors[i]);
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Rotate")]
    public void RotateDouble()
    {
        for (var i = 0; i < Count; i++)
            doubleResults[i] = doubleRotations[i].Transform(doubleVectors[i]);
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Rotate")]
    public void RotateFixed()
    {
        for (var i = 0; i < Count; i++)
            fixedResults[i] = FixQuaternion.Transform(fixedVectors[i], fixedRotations[i]);
    }

    private readonly record struct DoubleVector(double X, double Y, double Z)
    {
        public DoubleVector Normalize()
        {
            // One division serves all three components: (3, 0, 4) has length 5, so the scale is
            // 0.2 and the result (0.6, 0, 0.8). A zero vector gives an infinite scale and NaN
            // components.
            var scale = 1 / Math.Sqrt(X * X + Y * Y + Z * Z);
            return new(X * scale, Y * scale, Z * scale);
        }
    }

    private readonly record struct DoubleQuaternion(double X, double Y, double Z, double W)
    {
        /// <summary>
        /// Applies the rotation matrix of a unit quaternion without building the matrix; each
        /// argument below is one of its rows times v. For a quarter turn about z, Z and W are both
        /// √½, so z2 · Z and z2 · W are 1 and (1, 0, 0) becomes (0, 1, 0).
        /// </summary>
        public DoubleVector Transform(in DoubleVector v)
        {
            double x2 = X + X,
                y2 = Y + Y,
                z2 = Z + Z;
            return new(
                v.X * (1 - y2 * Y - z2 * Z) + v.Y * (x2 * Y - z2 * W) + v.Z * (x2 * Z + y2 * W),
                v.X * (x2 * Y + z2 * W) + v.Y * (1 - x2 * X - z2 * Z) + v.Z * (y2 * Z - x2 * W),
                v.X * (x2 * Z - y2 * W) + v.Y * (y2 * Z + x2 * W) + v.Z * (1 - x2 * X - y2 * Y)
            );
        }
    }
}
