using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

// Typed event against a multicast delegate holding the same listeners.
[MemoryDiagnoser]
[ShortRunJob]
public class EventDispatchBenchmarks
{
    private readonly Event1<int> _event = new();
    private readonly Sink[] _sinks = new Sink[10];
    private Action<int>? _multicast;

    [Params(1, 10)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _multicast = null;
        for (int i = 0; i < Listeners; i++)
        {
            _sinks[i] = new Sink();
            _event.AddListener(_sinks[i].On);
            _multicast += _sinks[i].On;
        }
    }

    // A batch per invocation keeps the harness's own call overhead, which it subtracts, small against
    // a single-listener dispatch of a few nanoseconds.
    private const int Batch = 100;

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void MulticastAction()
    {
        Action<int> multicast = _multicast!;
        for (int i = 0; i < Batch; i++)
        {
            multicast(i);
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void Event1Dispatch()
    {
        Event1<int> e = _event;
        for (int i = 0; i < Batch; i++)
        {
            e.Dispatch(i);
        }
    }

    private sealed class Sink
    {
        public long Total;

        // Kept a real call: an inlined one-line body would let the JIT fold a single-listener delegate away.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void On(int value) => Total += value;
    }
}
