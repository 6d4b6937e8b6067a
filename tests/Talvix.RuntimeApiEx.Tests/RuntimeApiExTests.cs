/*
 * Exercises the static bridge class RuntimeApiEx against the process's current TalvixRuntime,
 * judging its calls by return value, registry generation and exact log lines. The xUnit runner
 * builds a new instance for each test case, so the field initialisers save the decrypt hook and
 * attach a log recorder before the test body runs, and Dispose undoes both. Hook, runtime and
 * resource root are process-wide, which is why the class joins the non-parallel engine collection.
 * Loaded packages stay findable in the shared registry after a test, so tests load them under
 * fresh names and compare the generation with a value read beforehand.
 */
using System.Reflection;
using System.Text;
using Talvix.Bridge.Tests.Support;
using Talvix.SecurityAOT;
using Talvix.Testing;
using Talvix.Tests.Support;

namespace Talvix.Bridge.Tests;

[Collection(EngineCollection.Name)]
public sealed class RuntimeApiExTests : IDisposable
{
    /// <summary>
    /// Drops the key, so the result depends on the encryptor's own keys alone; the launcher
    /// theories rely on this to expect one result for all Keys. Creating the lambda does not
    /// initialise DllEncryptor, so InstallLauncherHook still controls when its keys are read.
    /// </summary>
    private static readonly Func<byte[]?, string?, byte[]?> s_launcherHook = (data, key) => DllEncryptor.DecryptDll(data);

    /// <summary>
    /// Read before the test body can assign a hook, so Dispose can put back what was there and no
    /// test's hook leaks into the next.
    /// </summary>
    private readonly Func<byte[]?, string?, byte[]?>? _savedHook = RuntimeApiEx.DecryptAssemblyDelegate;
    private readonly TalvixRuntime _runtime = TalvixRuntime.Current;
    /// <summary>
    /// Takes TalvixRuntime.Current again because a field initialiser cannot refer to _runtime,
    /// another instance field.
    /// </summary>
    private readonly NativeLogRecorder _log = new(TalvixRuntime.Current);

    public void Dispose()
    {
        RuntimeApiEx.DecryptAssemblyDelegate = _savedHook;
        _log.Dispose();
    }

    /// <summary>
    /// Covers null, empty, the key used to wrap, a wrong key, and a character that takes two bytes
    /// in UTF-8.
    /// </summary>
    public static TheoryData<string?> Keys => new() { null, string.Empty, "abc", "wrong key", "\u00e9" };

    /// <summary>
    /// Without a hook the container must come back still enciphered, whatever the key, even though
    /// "abc" is the key it was wrapped with.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void DecryptAssembly_NoHook_ReturnsSameArray(string? key)
    {
        RuntimeApiEx.DecryptAssemblyDelegate = null;
        byte[] data = LegacyContainer.Wrap([1, 2, 3], "abc"u8.ToArray());

        Assert.Same(data, RuntimeApiEx.DecryptAssembly(data, key));
        // Assert.Same would also hold if the bytes had been deciphered in place, so the content is
        // checked too. The payload is XORed with the key: 1 ^ 0x61, 2 ^ 0x62 and 3 ^ 0x63 each
        // give 0x60.
        Assert.Equal([.. LegacyContainer.Magic, 1 ^ (byte)'a', 2 ^ (byte)'b', 3 ^ (byte)'c'], data);
    }

    [Fact]
    public void DecryptAssembly_NoHookMissingData_ReturnsNull()
    {
        RuntimeApiEx.DecryptAssemblyDelegate = null;

        Assert.Null(RuntimeApiEx.DecryptAssembly(null, "abc"));
    }

    /// <summary>
    /// The hook returns an array unrelated to its input, so Assert.Same can succeed only if the
    /// bridge hands back the hook's own object.
    /// </summary>
    [Fact]
    public void DecryptAssembly_Hook_PassesArgumentsAndReturnsItsResult()
    {
        byte[] data = [9, 8, 7];
        byte[] result = [1];
        var calls = new List<(byte[]? Data, string? Key)>();
        RuntimeApiEx.DecryptAssemblyDelegate = (d, k) =>
        {
            calls.Add((d, k));
            return result;
        };

        Assert.Same(result, RuntimeApiEx.DecryptAssembly(data, "key"));
        // Null data and key must still reach the hook; a null check ahead of the hook would leave
        // a single recorded call and fail the collection assertion.
        Assert.Same(result, RuntimeApiEx.DecryptAssembly(null, null));
        Assert.Collection(
            calls,
            c => { Assert.Same(data, c.Data); Assert.Equal("key", c.Key); },
            c => { Assert.Null(c.Data); Assert.Null(c.Key); });
    }

    /// <summary>
    /// A null from the hook is an answer in itself: the bridge must not fall back to the input
    /// array as it does when no hook is set.
    /// </summary>
    [Fact]
    public void DecryptAssembly_HookReturnsNull_ReturnsNull()
    {
        RuntimeApiEx.DecryptAssemblyDelegate = (_, _) => null;

        Assert.Null(RuntimeApiEx.DecryptAssembly([1, 2], "key"));
    }

    /// <summary>
    /// Assert.Throws demands the exact exception type and Assert.Same the very object, so wrapping
    /// or rethrowing a new exception would fail.
    /// </summary>
    [Fact]
    public void DecryptAssembly_HookThrows_PassesToCaller()
    {
        var failure = new InvalidDataException("bad container");
        RuntimeApiEx.DecryptAssemblyDelegate = (_, _) => throw failure;

        Assert.Same(failure, Assert.Throws<InvalidDataException>(() => RuntimeApiEx.DecryptAssembly([1], null)));
    }

    /// <summary>
    /// The first hook would return an empty array, so getting the input back shows that assigning
    /// null takes effect on the next call.
    /// </summary>
    [Fact]
    public void DecryptAssembly_HookCleared_ReturnsSameArrayAgain()
    {
        RuntimeApiEx.DecryptAssemblyDelegate = (_, _) => [];
        RuntimeApiEx.DecryptAssemblyDelegate = null;
        byte[] data = [5];

        Assert.Same(data, RuntimeApiEx.DecryptAssembly(data, null));
    }

    /// <summary>
    /// Goes through the real encryptor with a container wrapped under the default key. Even "wrong
    /// key" gives the plain package, because the hook ignores its second argument.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void DecryptAssembly_LauncherHookLegacyContainer_GivesPlainPackageWhateverKey(string? key)
    {
        byte[] plain = TestPackage.Versioned(UniqueName(), "legacy");
        byte[] container = LegacyContainer.Wrap(plain, LegacyContainer.DefaultKey());
        InstallLauncherHook();

        byte[]? result = RuntimeApiEx.DecryptAssembly(container, key);

        Assert.Equal(plain, result);
        // Wrapping the same bytes again rebuilds the expected container, so deciphering in place
        // would show up here as a difference.
        Assert.Equal(LegacyContainer.Wrap(plain, LegacyContainer.DefaultKey()), container);
    }

    /// <summary>
    /// Round trip through files: EncryptDll writes the container that the hook then has to open.
    /// Loading the result and invoking a method proves it is a usable package as well as equal
    /// bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void DecryptAssembly_LauncherHookAesContainer_GivesLoadablePackage(string? key)
    {
        string name = UniqueName();
        byte[] plain = TestPackage.Versioned(name, "aes");
        using var folder = new TempFolder();
        string source = Path.Combine(folder.Path, name + ".dll");
        string target = Path.Combine(folder.Path, name + ".bytes");
        File.WriteAllBytes(source, plain);
        // Must come before EncryptDll, which would otherwise be the encryptor's first use and make
        // it read its keys without the built-in resource root in place.
        InstallLauncherHook();
        DllEncryptor.EncryptDll(source, target);
        byte[] container = File.ReadAllBytes(target);

        byte[]? result = RuntimeApiEx.DecryptAssembly(container, key);

        Assert.Equal(plain, result);
        Assembly loaded = _runtime.LoadAssemblyFromBytes(result!);
        Assert.Equal("aes", TestPackage.Invoke(loaded, "Pkg.Versioned", "Version"));
    }

    /// <summary>
    /// Bytes that are not a container pass through the hook uncopied, so callers may hand plain and
    /// encrypted packages to the same method.
    /// </summary>
    [Fact]
    public void DecryptAssembly_LauncherHookPlainPackage_ReturnsSameArray()
    {
        byte[] plain = TestPackage.Versioned(UniqueName(), "plain");
        InstallLauncherHook();

        Assert.Same(plain, RuntimeApiEx.DecryptAssembly(plain, "ignored"));
    }

    /// <summary>
    /// Ties three things together: the signature computed from the method by reflection, the
    /// constant, and the runtime's table of registered calls. Changing a parameter or return type
    /// on one side alone breaks the match. GetMethod looks up by name only, so adding a public
    /// static overload would make it throw AmbiguousMatchException.
    /// </summary>
    [Theory]
    [InlineData(nameof(RuntimeApiEx.DisableInline), RuntimeApiExSignatures.DisableInline)]
    [InlineData(nameof(RuntimeApiEx.ResetInterpMethod), RuntimeApiExSignatures.ResetInterpMethod)]
    [InlineData(nameof(RuntimeApiEx.LoadEncryptedAssembly), RuntimeApiExSignatures.LoadEncryptedAssembly)]
    [InlineData(nameof(RuntimeApiEx.UnloadAssembly), RuntimeApiExSignatures.UnloadAssembly)]
    [InlineData(nameof(RuntimeApiEx.UnloadAssemblyByName), RuntimeApiExSignatures.UnloadAssemblyByName)]
    public void NativeCall_Signature_IsTheRegisteredKey(string name, string key)
    {
        MethodInfo method = typeof(RuntimeApiEx).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

        Assert.Equal(key, TalvixRuntime.NativeCallSignature(method));
        Assert.Contains(key, _runtime.NativeCallSignatures);
    }

    /// <summary>
    /// Pins the identity callers bind to. A C# static class is emitted as abstract and sealed,
    /// hence the combined check.
    /// </summary>
    [Fact]
    public void RuntimeApiEx_FullNameAndAssembly_AreTheBridgeOnes()
    {
        Type type = typeof(global::Talvix.RuntimeApiEx);

        Assert.Equal("Talvix.RuntimeApiEx", type.FullName);
        Assert.Equal("Talvix.RuntimeApiEx", type.Assembly.GetName().Name);
        Assert.True(type.IsAbstract && type.IsSealed);
        Assert.Equal(typeof(TalvixRuntime).Namespace, type.Namespace);
    }

    /// <summary>
    /// The two qualified calls return their input because the hook is null. The last call refuses a
    /// null assembly, giving false and the one log line expected, so the decrypt calls must have
    /// logged nothing.
    /// </summary>
    [Fact]
    public void RuntimeApiEx_CalledFromGameNamespace_ReachesTheBridge()
    {
        byte[] data = [1, 2];
        RuntimeApiEx.DecryptAssemblyDelegate = null;

        Assert.Same(data, GameSDK.Probe.GameCodeCaller.DecryptQualified(data, null));
        Assert.Same(data, GameSDK.Probe.GameCodeCaller.DecryptQualifiedGlobal(data, "k"));
        Assert.Equal((false, RuntimeApiExSignatures.UnloadAssembly), GameSDK.Probe.GameCodeCaller.UnloadThroughUsing(null));
        Assert.Equal(["[Talvix] UnloadAssembly: null assembly"], _log.Lines);
    }

    [Fact]
    public void RuntimeApiEx_NoAssemblyDeclaresItsNameAsNamespace()
    {
        // A namespace of the class's full name would hide the class from every caller that sees both.
        Assembly[] assemblies = [typeof(RuntimeApiEx).Assembly, typeof(TalvixRuntime).Assembly, typeof(DllEncryptor).Assembly, GetType().Assembly];

        // The trailing dot limits the prefix test to nested namespaces:
        // "Talvix.RuntimeApiEx.Tests" would be caught, "Talvix.RuntimeApiExTests" would not. Types
        // outside a namespace have a null Namespace and are skipped by the pattern.
        Assert.All(assemblies, a => Assert.DoesNotContain(
            a.GetTypes(),
            t => t.Namespace is { } ns && (ns == "Talvix.RuntimeApiEx" || ns.StartsWith("Talvix.RuntimeApiEx.", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Each row holds a label, a deferred call and the exact log lines expected. The call is a
    /// delegate so that it runs inside the test, after the recorder is attached, and returns object
    /// so that bool and Assembly results fit one theory. Missing arguments log a single refusal
    /// line or none, while a host assembly or an unknown name gets as far as the "Unloading" line
    /// before failing.
    /// </summary>
    public static TheoryData<string, Func<object?>, string[]> RefusedCalls => new()
    {
        { "DisableInline, missing method", () => RuntimeApiEx.DisableInline(null), [] },
        { "DisableInline, unbound method", () => RuntimeApiEx.DisableInline(new UnboundMethod("Ghost")), [] },
        { "ResetInterpMethod, missing method", () => RuntimeApiEx.ResetInterpMethod(null), [] },
        { "ResetInterpMethod, unbound method", () => RuntimeApiEx.ResetInterpMethod(new UnboundMethod("Ghost")), [] },
        { "LoadEncryptedAssembly, missing data and key", () => RuntimeApiEx.LoadEncryptedAssembly(null, null), ["[Talvix] LoadEncryptedAssembly: null input"] },
        { "LoadEncryptedAssembly, missing data", () => RuntimeApiEx.LoadEncryptedAssembly(null, "abc"), ["[Talvix] LoadEncryptedAssembly: null input"] },
        { "UnloadAssembly, missing assembly", () => RuntimeApiEx.UnloadAssembly(null), ["[Talvix] UnloadAssembly: null assembly"] },
        { "UnloadAssembly, unbound assembly", () => RuntimeApiEx.UnloadAssembly(new UnboundAssembly("Ghost")), ["[Talvix] UnloadAssembly: assembly pointer is null"] },
        {
            "UnloadAssembly, host assembly",
            () => RuntimeApiEx.UnloadAssembly(typeof(RuntimeApiEx).Assembly),
            ["[Talvix] Unloading assembly: Talvix.RuntimeApiEx", "[Talvix] Failed to unload assembly: Talvix.RuntimeApiEx"]
        },
        { "UnloadAssemblyByName, missing name", () => RuntimeApiEx.UnloadAssemblyByName(null), ["[Talvix] UnloadAssemblyByName: null assembly name"] },
        {
            "UnloadAssemblyByName, unknown name",
            () => RuntimeApiEx.UnloadAssemblyByName("NoSuchPackage\u00e9"),
            ["[Talvix] Unloading assembly by name: NoSuchPackage\u00e9", "[Talvix] Failed to unload assembly: NoSuchPackage\u00e9"]
        },
    };

    /// <summary>
    /// A refused call must leave no trace but its log lines, so generation and loaded count are
    /// taken first and compared afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void NativeCall_MissingOrUnboundArgument_GivesNothingWithItsLines(string call, Func<object?> invoke, string[] lines)
    {
        uint generation = _runtime.Assemblies.Generation;
        int loaded = _runtime.Assemblies.GetLoadedAssemblies().Count;

        object? result = invoke();

        // Accepts the null of a refused load and the boxed false of the other calls; the label
        // becomes the failure message.
        Assert.True(result is null or false, call);
        Assert.Equal(lines, _log.Lines);
        Assert.Equal(generation, _runtime.Assemblies.Generation);
        Assert.Equal(loaded, _runtime.Assemblies.GetLoadedAssemblies().Count);
    }

    /// <summary>
    /// Checks the stored decision and the answer derived from it. LoadVersioned has already cleared
    /// the log, so an empty log means that DisableInline itself writes nothing.
    /// </summary>
    [Fact]
    public void DisableInline_PackageMethod_StoresNeverInline()
    {
        MethodInfo method = LoadVersioned(UniqueName(), "v").GetType("Pkg.Versioned")!.GetMethod("Version")!;

        Assert.True(RuntimeApiEx.DisableInline(method));

        Assert.True(_runtime.MethodBodies.TryGetEntry(method, out MethodBodyCacheEntry? entry));
        Assert.Equal(InlineDecision.Never, entry.Decision);
        Assert.False(_runtime.MethodBodies.ShouldInline(method));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Shows the decision taking effect: a second package calls the method, and its built body must
    /// list no inlined calls.
    /// </summary>
    [Fact]
    public void DisableInline_CallerBuiltAfterwards_DoesNotInlineIt()
    {
        string name = UniqueName();
        MethodInfo callee = LoadVersioned(name, "v").GetType("Pkg.Versioned")!.GetMethod("Version")!;
        Assembly user = _runtime.LoadAssemblyFromBytes(TestPackage.Caller(UniqueName(), callee));
        MethodInfo call = user.GetType("Pkg.User")!.GetMethod("Call")!;

        // Has to precede GetOrBuild on the caller, since the inlining decision is looked at when
        // that body is built.
        Assert.True(RuntimeApiEx.DisableInline(callee));

        Assert.Empty(_runtime.InterpretedBodies.GetOrBuild(call).InlinedCalls);
    }

    /// <summary>
    /// Host methods are not the runtime's to change: the call returns false and must not leave an
    /// entry behind in the method body cache.
    /// </summary>
    [Fact]
    public void DisableInline_HostMethod_ReturnsFalse()
    {
        MethodInfo host = typeof(RuntimeApiEx).GetMethod(nameof(RuntimeApiEx.DecryptAssembly))!;

        Assert.False(RuntimeApiEx.DisableInline(host));
        Assert.False(_runtime.MethodBodies.TryGetEntry(host, out _));
    }

    /// <summary>
    /// A body is built first so that there is something to clear; the different object from the
    /// second GetOrBuild proves a real rebuild.
    /// </summary>
    [Fact]
    public void ResetInterpMethod_BuiltBody_IsClearedAndBuiltAgain()
    {
        MethodInfo method = LoadVersioned(UniqueName(), "v").GetType("Pkg.Versioned")!.GetMethod("Version")!;
        InterpretedBody first = _runtime.InterpretedBodies.GetOrBuild(method);

        Assert.True(RuntimeApiEx.ResetInterpMethod(method));

        // Checked before GetOrBuild, which would fill the cache again and hide whether the reset
        // had emptied it.
        Assert.False(_runtime.InterpretedBodies.TryGet(method, out _));
        Assert.NotSame(first, _runtime.InterpretedBodies.GetOrBuild(method));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A caller may already hold the metadata lock. Monitor locks are re-entrant for the owning
    /// thread, so the reset must complete here; doing its locked work on another thread and waiting
    /// for it would hang.
    /// </summary>
    [Fact]
    public void ResetInterpMethod_HeldMetadataLock_EntersAgain()
    {
        MethodInfo method = LoadVersioned(UniqueName(), "v").GetType("Pkg.Versioned")!.GetMethod("Version")!;
        _runtime.InterpretedBodies.GetOrBuild(method);

        lock (_runtime.MetadataLock)
        {
            Assert.True(RuntimeApiEx.ResetInterpMethod(method));
        }

        Assert.False(_runtime.InterpretedBodies.TryGet(method, out _));
    }

    /// <summary>
    /// The key is given but plays no part: an unencrypted package takes the direct path, as the
    /// first log line shows, and ends up registered under its own name.
    /// </summary>
    [Fact]
    public void LoadEncryptedAssembly_PlainPackage_LoadsDirectly()
    {
        string name = UniqueName();
        byte[] plain = TestPackage.Versioned(name, "plain");

        Assembly? loaded = RuntimeApiEx.LoadEncryptedAssembly(plain, "abc");

        Assert.NotNull(loaded);
        Assert.Equal(name, loaded.GetName().Name);
        Assert.Contains(loaded, _runtime.Assemblies.GetLoadedAssemblies());
        Assert.Equal("plain", TestPackage.Invoke(loaded, "Pkg.Versioned", "Version"));
        Assert.Equal(["[Talvix] No encryption detected, loading directly", "[Talvix] Loaded assembly: " + name], _log.Lines);
    }

    /// <summary>
    /// The array passed in must stay as it was, so a copy taken beforehand is compared at the end.
    /// The log must also lack the default-key line, since a key was given.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("\u00e9")]
    [InlineData("abc\0def")]
    public void LoadEncryptedAssembly_LegacyContainerWithKey_DeciphersAndLoads(string key)
    {
        string name = UniqueName();
        byte[] keyBytes = Encoding.UTF8.GetBytes(key.Split('\0')[0]);
        byte[] container = LegacyContainer.Wrap(TestPackage.Versioned(name, "legacy"), keyBytes);
        byte[] copy = [.. container];

        Assembly? loaded = RuntimeApiEx.LoadEncryptedAssembly(container, key);

        Assert.NotNull(loaded);
        Assert.Equal("legacy", TestPackage.Invoke(loaded, "Pkg.Versioned", "Version"));
        Assert.Equal(["[Talvix] Detected encrypted DLL, decrypting...", "[Talvix] Loaded assembly: " + name], _log.Lines);
        Assert.Equal(copy, container);
    }

    /// <summary>
    /// A null key selects the default key and logs that before detection; an empty key is refused
    /// instead. The call runs with the resource root pointed at the built-in resources, and the
    /// using puts it back.
    /// </summary>
    [Fact]
    public void LoadEncryptedAssembly_LegacyContainerMissingKey_UsesDefaultKey()
    {
        string name = UniqueName();
        byte[] container = LegacyContainer.Wrap(TestPackage.Versioned(name, "default"), LegacyContainer.DefaultKey());
        using var resources = new BuiltInResourceRoot();

        Assembly? loaded = RuntimeApiEx.LoadEncryptedAssembly(container, null);

        Assert.NotNull(loaded);
        Assert.Equal("default", TestPackage.Invoke(loaded, "Pkg.Versioned", "Version"));
        Assert.Equal(
            ["[Talvix] LoadEncryptedAssembly: use default key", "[Talvix] Detected encrypted DLL, decrypting...", "[Talvix] Loaded assembly: " + name],
            _log.Lines);
    }

    /// <summary>
    /// "\0abc" is cut at its leading NUL and so counts as empty, just like "". The container is
    /// recognised before the key is rejected, which is why the "Detected" line is logged, and the
    /// unchanged generation shows that nothing was registered.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\0abc")]
    public void LoadEncryptedAssembly_LegacyContainerEmptyKey_IsRefused(string key)
    {
        byte[] container = LegacyContainer.Wrap(TestPackage.Versioned(UniqueName(), "v"), "abc"u8.ToArray());
        uint generation = _runtime.Assemblies.Generation;

        Assert.Throws<ArgumentException>(() => RuntimeApiEx.LoadEncryptedAssembly(container, key));

        Assert.Equal(["[Talvix] Detected encrypted DLL, decrypting..."], _log.Lines);
        Assert.Equal(generation, _runtime.Assemblies.Generation);
    }

    /// <summary>
    /// Zero-filled arrays, the empty one included, are not taken for containers and go straight to
    /// the loader. Its BadImageFormatException reaches the caller unwrapped, and the generation
    /// stays put because the load failed before registration.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(100)]
    public void LoadEncryptedAssembly_NoPackageBytes_BadImagePassesToCaller(int length)
    {
        byte[] data = new byte[length];
        uint generation = _runtime.Assemblies.Generation;

        Assert.Throws<BadImageFormatException>(() => RuntimeApiEx.LoadEncryptedAssembly(data, "abc"));

        Assert.Equal(["[Talvix] No encryption detected, loading directly"], _log.Lines);
        Assert.Equal(generation, _runtime.Assemblies.Generation);
    }

    /// <summary>
    /// The native load does not treat these bytes as encrypted: it logs the direct path and the
    /// loader rejects them. AES containers have to go through the DecryptAssembly hook first.
    /// </summary>
    [Fact]
    public void LoadEncryptedAssembly_AesContainer_IsLoadedAsItIsAndRejected()
    {
        byte[] aesLike = [0x21, 0xF7, 0xDD, 0xAB, 0x31, 0x69, 0x0C, 0x08, 1, 2, 3, 4];

        Assert.Throws<BadImageFormatException>(() => RuntimeApiEx.LoadEncryptedAssembly(aesLike, "abc"));

        Assert.Equal(["[Talvix] No encryption detected, loading directly"], _log.Lines);
    }

    /// <summary>
    /// Unloading only marks the package. It leaves the enumeration, yet FindByName still returns it
    /// and its code still runs. A second unload succeeds like the first, raising the generation and
    /// logging both lines again.
    /// </summary>
    [Fact]
    public void UnloadAssembly_Twice_TrueBothTimesAndCounterRisesTwice()
    {
        string name = UniqueName();
        Assembly package = LoadVersioned(name, "kept");
        uint generation = _runtime.Assemblies.Generation;

        Assert.True(RuntimeApiEx.UnloadAssembly(package));
        Assert.Equal(generation + 1, _runtime.Assemblies.Generation);
        Assert.DoesNotContain(package, _runtime.Assemblies.GetLoadedAssemblies());
        Assert.True(RuntimeApiEx.UnloadAssembly(package));

        Assert.Equal(generation + 2, _runtime.Assemblies.Generation);
        Assert.DoesNotContain(package, _runtime.Assemblies.GetLoadedAssemblies());
        Assert.Same(package, _runtime.Assemblies.FindByName(name));
        Assert.Equal("kept", TestPackage.Invoke(package, "Pkg.Versioned", "Version"));
        string[] once = ["[Talvix] Unloading assembly: " + name, "[Talvix] Assembly unloaded successfully: " + name];
        Assert.Equal([.. once, .. once], _log.Lines);
    }

    /// <summary>
    /// Matching is by object, not by name: the second package shares the name but must remain
    /// listed.
    /// </summary>
    [Fact]
    public void UnloadAssembly_OneOfTwoSameName_MarksOnlyThatObject()
    {
        string name = UniqueName();
        Assembly first = LoadVersioned(name, "1");
        Assembly second = LoadVersioned(name, "2");

        Assert.True(RuntimeApiEx.UnloadAssembly(first));

        IReadOnlyList<Assembly> loaded = _runtime.Assemblies.GetLoadedAssemblies();
        Assert.DoesNotContain(first, loaded);
        Assert.Contains(second, loaded);
    }

    /// <summary>
    /// The lower-case letters in "Bridge" guarantee that the upper-case form differs. Unloading by
    /// name is case-sensitive, unlike the registry's FindByName, and a miss leaves the generation
    /// alone.
    /// </summary>
    [Fact]
    public void UnloadAssemblyByName_OtherCase_DoesNotMatch()
    {
        string name = UniqueName();
        Assembly package = LoadVersioned(name, "v");
        uint generation = _runtime.Assemblies.Generation;

        Assert.False(RuntimeApiEx.UnloadAssemblyByName(name.ToUpperInvariant()));

        Assert.Contains(package, _runtime.Assemblies.GetLoadedAssemblies());
        Assert.Equal(generation, _runtime.Assemblies.Generation);
    }

    /// <summary>
    /// One call marks both packages of the name, yet the generation rises by one and one pair of
    /// lines is logged: the count follows calls, not marked entries.
    /// </summary>
    [Fact]
    public void UnloadAssemblyByName_SharedName_MarksBothAndCounterRisesOnce()
    {
        string name = UniqueName();
        Assembly first = LoadVersioned(name, "1");
        Assembly second = LoadVersioned(name, "2");
        Assembly other = LoadVersioned(UniqueName(), "other");
        uint generation = _runtime.Assemblies.Generation;

        Assert.True(RuntimeApiEx.UnloadAssemblyByName(name));

        Assert.Equal(generation + 1, _runtime.Assemblies.Generation);
        IReadOnlyList<Assembly> loaded = _runtime.Assemblies.GetLoadedAssemblies();
        Assert.DoesNotContain(first, loaded);
        Assert.DoesNotContain(second, loaded);
        Assert.Contains(other, loaded);
        Assert.Equal(["[Talvix] Unloading assembly by name: " + name, "[Talvix] Assembly unloaded successfully: " + name], _log.Lines);
    }

    /// <summary>
    /// The generation is read after the first unload, so the expected rise of two belongs to the
    /// two by-name calls. Packages already marked still match by name and count as success.
    /// </summary>
    [Fact]
    public void UnloadAssemblyByName_AfterUnload_MarksAgainAndCounterRises()
    {
        string name = UniqueName();
        Assembly package = LoadVersioned(name, "v");
        Assert.True(RuntimeApiEx.UnloadAssembly(package));
        uint generation = _runtime.Assemblies.Generation;

        Assert.True(RuntimeApiEx.UnloadAssemblyByName(name));
        Assert.True(RuntimeApiEx.UnloadAssemblyByName(name));

        Assert.Equal(generation + 2, _runtime.Assemblies.Generation);
        Assert.DoesNotContain(package, _runtime.Assemblies.GetLoadedAssemblies());
    }

    /// <summary>
    /// The accented letter takes two bytes in UTF-8, so the name must survive both the lookup and
    /// the trip into the log.
    /// </summary>
    [Fact]
    public void UnloadAssemblyByName_NonAsciiName_LogsTheName()
    {
        string name = "Bridge\u00e9" + Guid.NewGuid().ToString("N");
        Assembly package = LoadVersioned(name, "v");

        Assert.True(RuntimeApiEx.UnloadAssemblyByName(name));

        Assert.DoesNotContain(package, _runtime.Assemblies.GetLoadedAssemblies());
        Assert.Equal(["[Talvix] Unloading assembly by name: " + name, "[Talvix] Assembly unloaded successfully: " + name], _log.Lines);
    }

    /// <summary>
    /// The GUID keeps packages left in the shared registry by earlier tests from matching a lookup
    /// by name.
    /// </summary>
    private static string UniqueName() => "Bridge" + Guid.NewGuid().ToString("N");

    private static void InstallLauncherHook()
    {
        // The encryptor reads its keys once, from the built-in resources, on first use.
        using var resources = new BuiltInResourceRoot();
        // Forces the static constructor to run while the resource root is in place, because the
        // using restores the old root when this method returns. If the type is already
        // initialised, this does nothing.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(DllEncryptor).TypeHandle);
        RuntimeApiEx.DecryptAssemblyDelegate = s_launcherHook;
    }

    /// <summary>
    /// Loading raises the registry generation and logs a line. The log is cleared here, so tests
    /// see just the lines of the call they check, but they must read the generation after this
    /// call.
    /// </summary>
    private Assembly LoadVersioned(string name, string version)
    {
        Assembly assembly = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned(name, version));
        _log.Clear();
        return assembly;
    }
}
