using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Talvix;

/// <summary>
/// The interpreted bodies stored on methods, built and cleared under the runtime's recursive
/// metadata lock.
/// </summary>
public sealed class InterpretedBodyStore
{
    private readonly MethodBodyCache _cache;
    private readonly Lock _metadataLock;
    private readonly Dictionary<MethodKey, InterpretedBody> _bodies = [];

    internal InterpretedBodyStore(MethodBodyCache cache, Lock metadataLock)
    {
        _cache = cache;
        _metadataLock = metadataLock;
    }

    /// <summary>The method's stored body, when it has one.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="method"/> is null.</exception>
    public bool TryGet(MethodBase method, [NotNullWhen(true)] out InterpretedBody? body)
    {
        ArgumentNullException.ThrowIfNull(method);
        body = null;
        if (!RuntimeBinding.IsBound(method))
        {
            return false;
        }

        lock (_metadataLock)
        {
            return _bodies.TryGetValue(MethodKey.Of(method), out body);
        }
    }

    /// <summary>
    /// The method's stored body, built from the method's current body and stored when it has
    /// none, as on the method's first interpreted call.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="method"/> is null.</exception>
    /// <exception cref="ArgumentException">The method has no image in the per-method body cache.</exception>
    public InterpretedBody GetOrBuild(MethodBase method)
    {
        MethodBodyCacheEntry entry = _cache.GetOrCreateEntry(method)
            ?? throw new ArgumentException("The method belongs to no loaded code package.", nameof(method));

        // Building looks callees up in the registry, so the assemblies lock nests inside this
        // one; nothing may take the metadata lock while it holds the assemblies lock.
        lock (_metadataLock)
        {
            MethodKey key = MethodKey.Of(method);
            if (!_bodies.TryGetValue(key, out InterpretedBody? body))
            {
                body = Build(method, entry);
                _bodies[key] = body;
            }

            return body;
        }
    }

    /// <summary>
    /// Clears the method's stored body under the metadata lock, so that its next call builds it
    /// again; true for every runtime method, false for a missing or unbound one.
    /// </summary>
    public bool Reset(MethodBase? method)
    {
        if (method is null || !RuntimeBinding.IsBound(method))
        {
            return false;
        }

        lock (_metadataLock)
        {
            _bodies.Remove(MethodKey.Of(method));

            // Threads that read a body without the lock must see it gone before the lock is released.
            Interlocked.MemoryBarrier();
        }

        return true;
    }

    private InterpretedBody Build(MethodBase method, MethodBodyCacheEntry entry)
    {
        Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : null;
        Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var inlined = new List<MethodBase>();
        foreach (int token in IlScanner.DirectCallTokens(entry.Body))
        {
            MethodBase? callee = method.Module.ResolveMethod(token, typeArguments, methodArguments);
            if (callee is not null && _cache.ShouldInline(callee))
            {
                inlined.Add(callee);
            }
        }

        return new InterpretedBody(method, entry.Body, inlined);
    }
}
