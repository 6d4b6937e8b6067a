using BenchmarkDotNet.Attributes;
using Kivra.Physics;

namespace Benchmarks;

/// Cost per call of the deterministic rotation builders; the memory column shows they do not allocate.
[MemoryDiagnoser]
public class MathRotationBenchmarks
{
    private const int N = 256;
    private readonly Vector3[] _angles = new Vector3[N];
    private readonly Vector3[] _directions = new Vector3[N];
    private readonly Quaternion[] _from = new Quaternion[N];
    private readonly Quaternion[] _to = new Quaternion[N];
    private readonly float[] _factors = new float[N];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(15);
        float Next(float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;
        for (int i = 0; i < N; i++)
        {
            _angles[i] = new Vector3(Next(180f), Next(180f), Next(180f));
            _directions[i] = new Vector3(Next(10f), Next(10f), Next(10f));
            _from[i] = Quaternion.Euler(new Vector3(Next(180f), Next(180f), Next(180f)));
            _to[i] = Quaternion.Euler(new Vector3(Next(180f), Next(180f), Next(180f)));
            _factors[i] = (float)random.NextDouble();
        }
    }

    [Benchmark(OperationsPerInvoke = N)]
    public float Euler()
    {
        float sum = 0f;
        foreach (Vector3 e in _angles)
        {
            sum += Quaternion.Euler(e).w;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public float Slerp()
    {
        float sum = 0f;
        for (int i = 0; i < N; i++)
        {
            sum += Quaternion.Slerp(_from[i], _to[i], _factors[i]).w;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public float LookRotation()
    {
        float sum = 0f;
        foreach (Vector3 d in _directions)
        {
            sum += Quaternion.LookRotation(d).w;
        }

        return sum;
    }
}
