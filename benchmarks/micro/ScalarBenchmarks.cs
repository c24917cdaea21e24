/*
 * Compares fixed-point multiplication, division, square root and sine with the same work in
 * doubles. The constructor fills the operand arrays once, and each benchmark then runs one
 * operation over them and stores into a result array. Methods come in pairs that share a category,
 * with the double version as the baseline, so each ratio is read within its own pair.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kelvane.Mathematics;

namespace Kelvane.Benchmarks.Micro;

/// <summary>The time of one scalar operation on varied operands, including their loads and the store.</summary>
[MemoryDiagnoser, CategoriesColumn, GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class ScalarBenchmarks
{
    private const int Count = 256;

    private readonly Fix64[] fixedA = new Fix64[Count];
    private readonly Fix64[] fixedB = new Fix64[Count];
    /// <summary>
    /// Storing each result in a field's array keeps the JIT from dropping the calculation as
    /// unused.
    /// </summary>
    private readonly Fix64[] fixedResults = new Fix64[Count];
    private readonly double[] doubleA = new double[Count];
    private readonly double[] doubleB = new double[Count];
    private readonly double[] doubleResults = new double[Count];

    public ScalarBenchmarks()
    {
        // The fixed seed gives the same operands in every run, so that runs can be compared.
        var random = new FixRandom(1);
        for (var i = 0; i < Count; i++)
        {
            // The square roots read A alone, while the sines read B, whose range spans both signs.
            fixedA[i] = random.Range(F64.C50);
            fixedB[i] = random.Range(-F64.C50, F64.C50);
            // The doubles are converted from the fixed values, so both sides of a pair work on the
            // same numbers.
            doubleA[i] = (double)fixedA[i];
            doubleB[i] = (double)fixedB[i];
        }
    }

    /// <summary>
    /// OperationsPerInvoke divides the measured time by the 256 rounds of the loop, so the report
    /// shows one operation.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Multiply")]
    public void MultiplyDouble()
    {
        for (var i = 0; i < Count; i++)
            doubleResults[i] = doubleA[i] * doubleB[i];
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public void MultiplyFixed()
    {
        for (var i = 0; i < Count; i++)
            fixedResults[i] = fixedA[i] * fixedB[i];
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Divide")]
    public void DivideDouble()
    {
        for (var i = 0; i < Count; i++)
            doubleResults[i] = doubleA[i] / doubleB[i];
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public void DivideFixed()
    {
        for (var i = 0; i < Count; i++)
            fixedResults[i] = fixedA[i] / fixedB[i];
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Sqrt")]
    public void SqrtDouble()
    {
        for (var i = 0; i < Count; i++)
            doubleResults[i] = Math.Sqrt(doubleA[i]);
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Sqrt")]
    public void SqrtFixed()
    {
        for (var i = 0; i < Count; i++)
            fixedResults[i] = Fix64.Sqrt(fixedA[i]);
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Sin")]
    public void SinDouble()
    {
        for (var i = 0; i < Count; i++)
            doubleResults[i] = Math.Sin(doubleB[i]);
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Sin")]
    public void SinFixed()
    {
        for (var i = 0; i < Count; i++)
            fixedResults[i] = Fix64.Sin(fixedB[i]);
    }
}
