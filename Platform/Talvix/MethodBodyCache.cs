using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Talvix;

/// <summary>
/// The runtime's per-method body cache, keyed by a method's image and metadata token, with the
/// inline decision of each method.
/// </summary>
/// <remarks>
/// A method has an image here when it belongs to a code package the runtime loaded; host
/// assemblies have none. Thread-safe.
/// </remarks>
public sealed class MethodBodyCache
{
    /// <summary>Largest body, in IL bytes, whose calls are inlined when no decision was made yet.</summary>
    public const int MaxInlineBodySize = 32;

    private readonly LoadedAssemblyRegistry _registry;
    private readonly ConcurrentDictionary<MethodKey, MethodBodyCacheEntry> _entries = new();

    internal MethodBodyCache(LoadedAssemblyRegistry registry) => _registry = registry;

    /// <summary>True when <paramref name="method"/> is a runtime method of a loaded code package.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="method"/> is null.</exception>
    public bool HasImage(MethodBase method)
    {
        ArgumentNullException.ThrowIfNull(method);
        return RuntimeBinding.IsBound(method) && _registry.Contains(method.Module.Assembly);
    }

    /// <summary>The method's entry, when it has one already.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="method"/> is null.</exception>
    public bool TryGetEntry(MethodBase method, [NotNullWhen(true)] out MethodBodyCacheEntry? entry)
    {
        ArgumentNullException.ThrowIfNull(method);
        entry = null;
        return RuntimeBinding.IsBound(method) && _entries.TryGetValue(MethodKey.Of(method), out entry);
    }

    /// <summary>The method's entry, created with its body on first use; null for a method without an image.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="method"/> is null.</exception>
    public MethodBodyCacheEntry? GetOrCreateEntry(MethodBase method) =>
        HasImage(method) ? _entries.GetOrAdd(MethodKey.Of(method), static (_, m) => new MethodBodyCacheEntry(m), method) : null;

    /// <summary>
    /// Whether a call to <paramref name="callee"/> may be inlined; an undecided method is decided
    /// here once (small bodies without exception handlers are allowed) and keeps that decision.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="callee"/> is null.</exception>
    public bool ShouldInline(MethodBase callee)
    {
        MethodBodyCacheEntry? entry = GetOrCreateEntry(callee);
        if (entry is null)
        {
            return false;
        }

        InlineDecision proposed = entry.Body.Count is > 0 and <= MaxInlineBodySize && !entry.HasExceptionHandlers
            ? InlineDecision.Allowed
            : InlineDecision.Never;
        return entry.Decide(proposed) == InlineDecision.Allowed;
    }
}
