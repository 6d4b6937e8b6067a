using BenchmarkDotNet.Attributes;
using Kivra.Physics;

namespace Benchmarks;

/// Cost per call of the shape overlap tests against the plain axis-aligned box test; the memory column shows
/// that none of them allocates. The cases mix overlapping and separate pairs, as a game's broad phase sees them.
[MemoryDiagnoser]
public class ShapeBenchmarks
{
    private const int N = 256;
    private readonly Rect[] _a = new Rect[N];
    private readonly Rect[] _b = new Rect[N];
    private readonly Quaternion[] _qa = new Quaternion[N];
    private readonly Quaternion[] _qb = new Quaternion[N];
    private readonly Ring[] _rings = new Ring[N];
    private readonly Ring[] _otherRings = new Ring[N];
    private readonly Circle[] _circles = new Circle[N];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(16);
        float Next(float lo, float hi) => (float)(lo + random.NextDouble() * (hi - lo));
        Vector3 Any(float range) => new(Next(-range, range), Next(-range, range), Next(-range, range));
        for (int i = 0; i < N; i++)
        {
            _a[i] = new Rect(Any(2f), new Vector3(Next(0.2f, 3f), Next(0.2f, 3f), Next(0.2f, 3f)));
            _b[i] = new Rect(Any(2f), new Vector3(Next(0.2f, 3f), Next(0.2f, 3f), Next(0.2f, 3f)));
            _qa[i] = Quaternion.Euler(Any(180f));
            _qb[i] = Quaternion.Euler(Any(180f));
            _rings[i] = new Ring(Any(3f), Next(0f, 4f), Next(4f, 8f));
            _otherRings[i] = new Ring(Any(8f), Next(0f, 4f), Next(4f, 8f));
            _circles[i] = new Circle(Any(8f), Next(0.1f, 5f));
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N)]
    public int RectIntersectsAxisAligned()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
        {
            hits += _a[i].Intersects(ref _b[i]) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int RectIntersectsOBB()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
        {
            hits += _a[i].IntersectsOBB(ref _b[i], ref _qa[i], ref _qb[i]) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int RingIntersectsCircle()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
        {
            hits += _rings[i].Intersects(_circles[i]) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int RingIntersectsRect()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
        {
            hits += _rings[i].Intersects(_b[i]) ? 1 : 0;
        }

        return hits;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public int RingIntersectsRing()
    {
        int hits = 0;
        for (int i = 0; i < N; i++)
        {
            hits += _rings[i].Intersects(_otherRings[i]) ? 1 : 0;
        }

        return hits;
    }
}
