/*
 * Compares four HugeNumber operations with the same ones on double, over identical operand pairs
 * prepared in Setup. Each operation is a category with the double version as its baseline, so
 * ratios are read within a category. Each method walks all pairs and returns a running sum, which
 * keeps the results in use.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>HugeNumber arithmetic and comparison beside the same operations on double.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class HugeNumberBenchmarks
{
    /// <summary>
    /// Both the array length and OperationsPerInvoke, so reported times are per operation and not
    /// per pass over the arrays.
    /// </summary>
    private const int N = 1024;
    private readonly HugeNumber[] _hugeA = new HugeNumber[N];
    private readonly HugeNumber[] _hugeB = new HugeNumber[N];
    private readonly double[] _doubleA = new double[N];
    private readonly double[] _doubleB = new double[N];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same operands in each run.
        var random = new Random(1);
        for (var i = 0; i < N; i++)
        {
            // Amounts of the kind the game handles: from a few units to quadrillions.
            var a = Math.Pow(10, random.NextDouble() * 15) + 1;
            // The exponent is spread evenly, so small and large amounts are equally likely: a draw
            // of 0.2 gives 10^3 + 1 = 1001. Adding 1 after a power of at least 1 keeps operands at
            // 2 or more, so no division is by zero.
            var b = Math.Pow(10, random.NextDouble() * 15) + 1;
            (_hugeA[i], _hugeB[i]) = (a, b);
            (_doubleA[i], _doubleB[i]) = (a, b);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public double DoubleAdd()
    {
        double sum = 0;
        for (var i = 0; i < N; i++) sum += _doubleA[i] + _doubleB[i];
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public double HugeAdd()
    {
        double sum = 0;
        // Only the mantissa field is summed, as a cheap way to use the result; the total is no
        // real amount and differs from the one in DoubleAdd.
        for (var i = 0; i < N; i++) sum += (_hugeA[i] + _hugeB[i]).mantis;
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public double DoubleMultiply()
    {
        double sum = 0;
        for (var i = 0; i < N; i++) sum += _doubleA[i] * _doubleB[i];
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public double HugeMultiply()
    {
        double sum = 0;
        for (var i = 0; i < N; i++) sum += (_hugeA[i] * _hugeB[i]).mantis;
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public double DoubleDivide()
    {
        double sum = 0;
        // Operands run from 2 to about 10^15, so quotients fall on both sides of 1.
        for (var i = 0; i < N; i++) sum += _doubleA[i] / _doubleB[i];
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public double HugeDivide()
    {
        double sum = 0;
        for (var i = 0; i < N; i++) sum += (_hugeA[i] / _hugeB[i]).mantis;
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("CompareTo")]
    public int DoubleCompareTo()
    {
        var sum = 0;
        // Each comparison adds -1, 0 or 1, so the sum stays within -1024 and 1024.
        for (var i = 0; i < N; i++) sum += _doubleA[i].CompareTo(_doubleB[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("CompareTo")]
    public int HugeCompareTo()
    {
        var sum = 0;
        for (var i = 0; i < N; i++) sum += _hugeA[i].CompareTo(_hugeB[i]);
        return sum;
    }
}
