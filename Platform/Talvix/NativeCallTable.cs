/*
 * Maps signature text to delegates in a concurrent dictionary, which the runtime's constructor
 * fills through Register and later lookups read through TryGet.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Talvix;

/// <summary>The runtime's native calls, keyed by signature text (ordinal).</summary>
internal sealed class NativeCallTable
{
    private readonly ConcurrentDictionary<string, Delegate> _calls = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Signatures => [.. _calls.Keys];

    public void Register(string signature, Delegate body)
    {
        // TryAdd never replaces, so on a duplicate signature the first body stays in force.
        if (!_calls.TryAdd(signature, body))
        {
            throw new ArgumentException("A native call is registered already under \"" + signature + "\".", nameof(signature));
        }
    }

    public bool TryGet(string signature, [NotNullWhen(true)] out Delegate? body) => _calls.TryGetValue(signature, out body);
}
