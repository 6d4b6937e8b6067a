/*
 * Measures raising one event by string key with a single listener behind it. Setup registers On
 * under the same four keys in _events and _direct, so both search equal key sets, while
 * _reflective holds one key. The three benchmarks then pass the same _arg under Key.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

// Keyed late-bound dispatch against a plain dictionary look-up and a direct call.
[MemoryDiagnoser]
[ShortRunJob]
public class EventNormalDispatchBenchmarks
{
    private const string Key = "OnPlayerLevelChanged";

    private readonly EventNormal<Action<object>, object> _events = new();
    private readonly EventNormal<Delegate, object> _reflective = new();
    private readonly Dictionary<string, Action<object>> _direct = new(StringComparer.Ordinal);
    private readonly object _arg = new();
    private long _total;

    [GlobalSetup]
    public void Setup()
    {
        foreach (string other in new[] { "OnLogin", "OnBagChanged", "OnMailArrived" })
        {
            _events.AddListener(other, On);
            _direct[other] = On;
        }

        _events.AddListener(Key, On);
        // ObjectListener has the signature of Action<object> but is a distinct delegate type, so a
        // cast to Action<object> fails and this listener cannot take the plain path.
        _reflective.AddListener(Key, new ObjectListener(On));
        _direct[Key] = On;
    }

    [Benchmark(Baseline = true)]
    public void DictionaryLookupAndCall()
    {
        if (_direct.TryGetValue(Key, out Action<object>? listener))
        {
            listener(_arg);
        }
    }

    [Benchmark]
    public void EventNormalDispatch() => _events.Dispatch(Key, _arg);

    // A listener whose type is not the plain one-argument action goes through reflection.
    [Benchmark]
    public void EventNormalDispatchReflective() => _reflective.Dispatch(Key, _arg);

    private delegate void ObjectListener(object value);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void On(object value) => _total++;
}
