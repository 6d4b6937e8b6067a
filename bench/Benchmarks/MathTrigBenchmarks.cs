using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kivra.Physics;

namespace Benchmarks;

/// The deterministic double trigonometry against the platform's on the same arguments.
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MathTrigBenchmarks
{
    private const int N = 1024;
    private readonly double[] _angles = new double[N];
    private readonly double[] _tangents = new double[N];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(15);
        for (int i = 0; i < N; i++)
        {
            _angles[i] = random.NextDouble() * 20.0 - 10.0;
            // Mostly inside [-1, 1] as game angles are, with some beyond to take the reciprocal branch.
            _tangents[i] = random.NextDouble() * 6.0 - 3.0;
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Sin")]
    public double MathSin()
    {
        double sum = 0;
        foreach (double x in _angles)
        {
            sum += Math.Sin(x);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Sin")]
    public double DeterministicSin()
    {
        double sum = 0;
        foreach (double x in _angles)
        {
            sum += DeterministicMath.Sin(x);
        }

        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Cos")]
    public double MathCos()
    {
        double sum = 0;
        foreach (double x in _angles)
        {
            sum += Math.Cos(x);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Cos")]
    public double DeterministicCos()
    {
        double sum = 0;
        foreach (double x in _angles)
        {
            sum += DeterministicMath.Cos(x);
        }

        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("SinCos")]
    public double MathSinCos()
    {
        double sum = 0;
        foreach (double x in _angles)
        {
            (double s, double c) = Math.SinCos(x);
            sum += s + c;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("SinCos")]
    public double DeterministicSinCos()
    {
        double sum = 0;
        foreach (double x in _angles)
        {
            double s = 0, c = 0;
            DeterministicMath.SinCos(x, ref s, ref c);
            sum += s + c;
        }

        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Atan")]
    public double MathAtan()
    {
        double sum = 0;
        foreach (double x in _tangents)
        {
            sum += Math.Atan(x);
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Atan")]
    public double DeterministicAtan()
    {
        double sum = 0;
        foreach (double x in _tangents)
        {
            sum += DeterministicMath.Atan(x);
        }

        return sum;
    }
}
