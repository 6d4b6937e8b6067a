namespace Talvix.Bridge.Tests.Support;

/// <summary>
/// A native-call table that starts empty and counts look-ups, standing in for a runtime whose
/// registrations can be added while the bridge runs.
/// </summary>
public sealed class FakeNativeCalls
{
    private readonly Dictionary<string, Delegate> _bodies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _lookups = new(StringComparer.Ordinal);

    public void Register(string signature, Delegate body)
    {
        lock (_bodies)
        {
            _bodies[signature] = body;
        }
    }

    /// <summary>Registers the body that <paramref name="runtime"/> holds under the same key.</summary>
    public void RegisterFrom(TalvixRuntime runtime, string signature) => Register(signature, runtime.GetNativeCall<Delegate>(signature));

    public int Lookups(string signature)
    {
        lock (_bodies)
        {
            return _lookups.GetValueOrDefault(signature);
        }
    }

    /// <summary>The look-up the bridge makes: the registered body, or the runtime's missing-method error.</summary>
    public Delegate Resolve(string signature)
    {
        lock (_bodies)
        {
            _lookups[signature] = _lookups.GetValueOrDefault(signature) + 1;
            return _bodies.TryGetValue(signature, out Delegate? body)
                ? body
                : throw new MissingMethodException("No native call is registered under \"" + signature + "\".");
        }
    }
}
