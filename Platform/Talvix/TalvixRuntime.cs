using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Talvix;

/// <summary>
/// The hot-update runtime: loads code packages from bytes into collectible load contexts, finds
/// their types, creates instances, and holds the registry, caches, locks, native log and native
/// calls the script side works with.
/// </summary>
/// <remarks>
/// <see cref="Current"/> is the process's runtime; separate instances are independent (tests).
/// All members are thread-safe.
/// </remarks>
public sealed class TalvixRuntime
{
    private static readonly Lazy<TalvixRuntime> s_current = new(() => new TalvixRuntime());

    private readonly NativeCallTable _nativeCalls = new();
    private int _contextCount;

    /// <summary>Creates and initialises a runtime: its tables are set up and its native calls registered.</summary>
    public TalvixRuntime()
    {
        MethodBodies = new MethodBodyCache(Assemblies);
        InterpretedBodies = new InterpretedBodyStore(MethodBodies, MetadataLock);
        new RuntimeApiExNatives(this).RegisterAll(_nativeCalls);
    }

    /// <summary>The process's runtime, created and initialised on first use.</summary>
    public static TalvixRuntime Current => s_current.Value;

    /// <summary>
    /// The metadata lock: recursive (a thread that holds it may enter again); interpreted bodies
    /// are built and cleared under it.
    /// </summary>
    public Lock MetadataLock { get; } = new();

    /// <summary>The registry of loaded assemblies.</summary>
    public LoadedAssemblyRegistry Assemblies { get; } = new();

    /// <summary>The per-method body cache with each method's inline decision.</summary>
    public MethodBodyCache MethodBodies { get; }

    /// <summary>The interpreted bodies stored on methods.</summary>
    public InterpretedBodyStore InterpretedBodies { get; }

    /// <summary>The native log.</summary>
    public TalvixNativeLog NativeLog { get; } = new();

    /// <summary>The signature keys of every registered native call.</summary>
    public IReadOnlyCollection<string> NativeCallSignatures => _nativeCalls.Signatures;

    /// <summary>
    /// Loads a code package from its bytes (no debug symbols) into a collectible load context of
    /// its own and registers it. The bytes are copied: the caller may reuse its buffer.
    /// </summary>
    /// <remarks>
    /// The package's references to other packages bind to the most recently loaded package of
    /// that simple name, so a package loaded again under the same name serves later binds; all
    /// other references bind to the host's assemblies.
    /// </remarks>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    /// <exception cref="BadImageFormatException">The bytes are no assembly, or one whose identity (name, culture) does not load; the loader's own error is the inner exception then.</exception>
    public Assembly LoadAssemblyFromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return LoadOwnedImage(data.AsSpan().ToArray());
    }

    /// <summary>The type of <paramref name="assembly"/> with the full name <paramref name="fullName"/>; null when absent.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public static Type? FindType(Assembly assembly, string fullName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(fullName);
        return assembly.GetType(fullName, throwOnError: false);
    }

    /// <summary>Creates an instance of <paramref name="type"/> through the public constructor that accepts <paramref name="args"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="type"/> is null.</exception>
    /// <exception cref="MissingMethodException">No public constructor accepts the arguments.</exception>
    /// <remarks>An exception the constructor raises passes out as it is, not wrapped.</remarks>
    public static object CreateInstance(Type type, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return Activator.CreateInstance(type, BindingFlags.Public | BindingFlags.Instance, binder: null, args, culture: null)
                ?? throw new InvalidOperationException("No instance was created for " + type.FullName + ".");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    /// <summary>The native call registered under <paramref name="signature"/>, when there is one.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="signature"/> is null.</exception>
    public bool TryGetNativeCall(string signature, [NotNullWhen(true)] out Delegate? body)
    {
        ArgumentNullException.ThrowIfNull(signature);
        return _nativeCalls.TryGet(signature, out body);
    }

    /// <summary>The native call registered under <paramref name="signature"/>, as its delegate type.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="signature"/> is null.</exception>
    /// <exception cref="MissingMethodException">No native call is registered under the key.</exception>
    /// <exception cref="InvalidCastException">The registered body is not a <typeparamref name="TDelegate"/>.</exception>
    public TDelegate GetNativeCall<TDelegate>(string signature)
        where TDelegate : Delegate
    {
        if (!TryGetNativeCall(signature, out Delegate? body))
        {
            throw new MissingMethodException("No native call is registered under \"" + signature + "\".");
        }

        return body as TDelegate
            ?? throw new InvalidCastException("The native call \"" + signature + "\" is a " + body.GetType() + ", not a " + typeof(TDelegate) + ".");
    }

    /// <summary>
    /// The signature key of <paramref name="method"/>: the declaring type's full name, "::", the
    /// method's name and its comma-separated full parameter type names in parentheses, without
    /// blanks, for example "Talvix.RuntimeApiEx::LoadEncryptedAssembly(System.Byte[],System.String)".
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="method"/> is null.</exception>
    public static string NativeCallSignature(MethodBase method)
    {
        ArgumentNullException.ThrowIfNull(method);
        IEnumerable<string?> parameters = method.GetParameters().Select(p => p.ParameterType.FullName ?? p.ParameterType.Name);
        return method.DeclaringType?.FullName + "::" + method.Name + "(" + string.Join(",", parameters) + ")";
    }

    /// <summary>Loads an image whose buffer the runtime owns (no copy is made).</summary>
    internal Assembly LoadOwnedImage(byte[] image)
    {
        int number = Interlocked.Increment(ref _contextCount);
        var context = new TalvixLoadContext(Assemblies, "Talvix package " + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assembly assembly;
        string? simpleName;
        try
        {
            using var stream = new MemoryStream(image, writable: false);
            assembly = context.LoadFromStream(stream);
            simpleName = assembly.GetName().Name;
        }
        catch (Exception e)
        {
            context.Unload();

            // A damaged identity (an invalid name or culture) fails the loader in other ways than a
            // damaged image; to the caller both are bytes that are no loadable package.
            if (e is FileLoadException or ArgumentException)
            {
                throw new BadImageFormatException("The bytes do not load as an assembly: " + e.Message, e);
            }

            throw;
        }

        Assemblies.Register(assembly, simpleName);
        return assembly;
    }
}
