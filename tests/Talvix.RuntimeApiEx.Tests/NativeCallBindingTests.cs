/*
 * Tests how NativeCallBinding ties its managed calls to delegates that it looks up by signature in
 * a FakeNativeCalls table. The lookup happens at the call: a delegate of the right type is kept
 * for later calls, while a missing or wrongly typed one throws and leaves the next call to look
 * again. The tests tell these cases apart by the table's lookup count. Some register the real
 * bodies of a TalvixRuntime and read its recorded log, others register lambdas that capture their
 * arguments.
 */
using System.Reflection;
using Talvix.Bridge.Tests.Support;
using Talvix.Testing;
using Talvix.Tests.Support;

namespace Talvix.Bridge.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each starts with an empty table, a binding
/// that has kept nothing and lookup counts at zero.
/// </summary>
public sealed class NativeCallBindingTests : IDisposable
{
    private readonly FakeNativeCalls _table = new();
    private readonly TalvixRuntime _runtime = new();
    private readonly NativeLogRecorder _log;
    private readonly NativeCallBinding _bridge;

    public NativeCallBindingTests()
    {
        _log = new NativeLogRecorder(_runtime);
        // Nothing is registered yet at this point; that is allowed because the binding resolves at
        // the first call and not here.
        _bridge = new NativeCallBinding(_table.Resolve);
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// A signature added here also needs an arm in CallWithMissingArguments, which otherwise throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Signatures => new()
    {
        RuntimeApiExSignatures.DisableInline,
        RuntimeApiExSignatures.ResetInterpMethod,
        RuntimeApiExSignatures.LoadEncryptedAssembly,
        RuntimeApiExSignatures.UnloadAssembly,
        RuntimeApiExSignatures.UnloadAssemblyByName,
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public void Call_Unregistered_RaisesMissingMethodEachTime(string signature)
    {
        MissingMethodException e = Assert.Throws<MissingMethodException>(() => CallWithMissingArguments(signature));
        Assert.Contains(signature, e.Message, StringComparison.Ordinal);
        Assert.Throws<MissingMethodException>(() => CallWithMissingArguments(signature));

        // Two failed calls make two lookups, so a failure is not remembered.
        Assert.Equal(2, _table.Lookups(signature));
    }

    [Theory]
    [MemberData(nameof(Signatures))]
    public void Call_RegisteredAfterFailure_SucceedsAndIsKept(string signature)
    {
        Assert.Throws<MissingMethodException>(() => CallWithMissingArguments(signature));
        _table.RegisterFrom(_runtime, signature);

        object? first = CallWithMissingArguments(signature);
        object? second = CallWithMissingArguments(signature);

        // The calls returning bool give a boxed false for missing arguments, and
        // LoadEncryptedAssembly gives null.
        Assert.True(first is null or false);
        Assert.Equal(first, second);
        // One lookup for the failed call, one for the first success and none for the third call,
        // which uses the kept delegate.
        Assert.Equal(2, _table.Lookups(signature));
    }

    [Theory]
    [MemberData(nameof(Signatures))]
    public void Call_Registered_LooksUpOnlyOnce(string signature)
    {
        _table.RegisterFrom(_runtime, signature);

        CallWithMissingArguments(signature);
        CallWithMissingArguments(signature);
        CallWithMissingArguments(signature);

        Assert.Equal(1, _table.Lookups(signature));
    }

    [Fact]
    public void Call_RegistrationReplacedAfterLookup_KeepsFirstBody()
    {
        _table.Register(RuntimeApiExSignatures.UnloadAssemblyByName, new Func<string?, bool>(_ => true));
        Assert.True(_bridge.UnloadAssemblyByName("a"));

        // The table now answers false, but the binding holds the delegate from its first lookup
        // and still returns true.
        _table.Register(RuntimeApiExSignatures.UnloadAssemblyByName, new Func<string?, bool>(_ => false));

        Assert.True(_bridge.UnloadAssemblyByName("a"));
    }

    [Fact]
    public void Call_OneMissing_OthersStillWork()
    {
        _table.RegisterFrom(_runtime, RuntimeApiExSignatures.UnloadAssembly);

        Assert.Throws<MissingMethodException>(() => _bridge.UnloadAssemblyByName("x"));
        Assert.False(_bridge.UnloadAssembly(null));
        // The line comes from the real body, which shows that the null was passed on to it; the
        // failed call before it logged nothing.
        Assert.Equal(["[Talvix] UnloadAssembly: null assembly"], _log.Lines);
    }

    [Fact]
    public void Call_OtherDelegateType_RaisesInvalidCastAndTriesAgain()
    {
        // The key exists, but its delegate takes a string where DisableInline needs a MethodInfo,
        // so the cast fails after a successful lookup.
        _table.Register(RuntimeApiExSignatures.DisableInline, new Func<string?, bool>(_ => true));
        Assert.Throws<InvalidCastException>(() => _bridge.DisableInline(null));

        _table.Register(RuntimeApiExSignatures.DisableInline, new Func<MethodInfo?, bool>(_ => true));

        Assert.True(_bridge.DisableInline(null));
        // The delegate of the wrong type was not kept, so the second call looked up again and
        // found the replacement.
        Assert.Equal(2, _table.Lookups(RuntimeApiExSignatures.DisableInline));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MethodCalls_ForwardArgumentsAndResult(bool result)
    {
        var seen = new List<MethodInfo?>();
        // One body serves both keys, so the shared list records the arguments of both calls in
        // call order.
        Func<MethodInfo?, bool> body = m =>
        {
            seen.Add(m);
            return result;
        };
        _table.Register(RuntimeApiExSignatures.DisableInline, body);
        _table.Register(RuntimeApiExSignatures.ResetInterpMethod, body);
        var unbound = new UnboundMethod();

        Assert.Equal(result, _bridge.DisableInline(unbound));
        Assert.Equal(result, _bridge.ResetInterpMethod(null));

        Assert.Equal([unbound, null], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadCalls_ForwardArgumentsAndResult(bool result)
    {
        Assembly? seenAssembly = null;
        string? seenName = null;
        _table.Register(RuntimeApiExSignatures.UnloadAssembly, new Func<Assembly?, bool>(a =>
        {
            seenAssembly = a;
            return result;
        }));
        _table.Register(RuntimeApiExSignatures.UnloadAssemblyByName, new Func<string?, bool>(n =>
        {
            seenName = n;
            return result;
        }));
        var assembly = new UnboundAssembly();

        Assert.Equal(result, _bridge.UnloadAssembly(assembly));
        // The non-ASCII letter shows that the name arrives without being narrowed to ASCII.
        Assert.Equal(result, _bridge.UnloadAssemblyByName("Name\u00e9"));

        Assert.Same(assembly, seenAssembly);
        Assert.Equal("Name\u00e9", seenName);
    }

    [Fact]
    public void LoadEncryptedAssembly_ForwardsArgumentsAndResult()
    {
        byte[] data = [1, 2, 3];
        var assembly = new UnboundAssembly("Result");
        (byte[]? Data, string? Key) seen = default;
        _table.Register(RuntimeApiExSignatures.LoadEncryptedAssembly, new Func<byte[]?, string?, Assembly?>((d, k) =>
        {
            seen = (d, k);
            return assembly;
        }));

        // The key holds an embedded NUL and must arrive whole, not cut off there as a C string
        // would be.
        Assert.Same(assembly, _bridge.LoadEncryptedAssembly(data, "k\0ey"));

        // The body receives the caller's own array, not a copy, and its contents are left as they
        // were.
        Assert.Same(data, seen.Data);
        Assert.Equal("k\0ey", seen.Key);
        Assert.Equal([1, 2, 3], data);
    }

    [Fact]
    public void Call_BodyThrows_PassesToCallerAndBodyIsKept()
    {
        var failure = new BadImageFormatException("no package");
        _table.Register(RuntimeApiExSignatures.LoadEncryptedAssembly, new Func<byte[]?, string?, Assembly?>((_, _) => throw failure));

        // The same exception instance must come out, so the binding may neither wrap nor replace
        // it.
        Assert.Same(failure, Assert.Throws<BadImageFormatException>(() => _bridge.LoadEncryptedAssembly([], null)));
        Assert.Same(failure, Assert.Throws<BadImageFormatException>(() => _bridge.LoadEncryptedAssembly([], null)));

        // A body that throws was still found, so its delegate is kept and the second call needs no
        // lookup.
        Assert.Equal(1, _table.Lookups(RuntimeApiExSignatures.LoadEncryptedAssembly));
    }

    [Fact]
    public void RealBodies_RegisteredLate_WorkOnTheirRuntime()
    {
        // The random suffix keeps the assembly name distinct from those of other tests and runs.
        string name = "Late" + Guid.NewGuid().ToString("N");
        // The container is wrapped with the UTF-8 bytes of the same key that the load calls pass
        // as a string.
        byte[] container = LegacyContainer.Wrap(TestPackage.Versioned(name, "late"), "abc"u8.ToArray());
        Assert.Throws<MissingMethodException>(() => _bridge.LoadEncryptedAssembly(container, "abc"));
        Assert.Empty(_log.Lines);
        _table.RegisterFrom(_runtime, RuntimeApiExSignatures.LoadEncryptedAssembly);
        _table.RegisterFrom(_runtime, RuntimeApiExSignatures.UnloadAssemblyByName);

        Assembly? loaded = _bridge.LoadEncryptedAssembly(container, "abc");
        // Read after the load, so that the difference checked below belongs to the unload alone.
        uint generation = _runtime.Assemblies.Generation;
        bool unloaded = _bridge.UnloadAssemblyByName(name);

        Assert.NotNull(loaded);
        // Runs after the unload: the Assembly object already in hand still executes, although the
        // runtime no longer lists it.
        Assert.Equal("late", TestPackage.Invoke(loaded, "Pkg.Versioned", "Version"));
        Assert.True(unloaded);
        Assert.Equal(generation + 1, _runtime.Assemblies.Generation);
        Assert.Empty(_runtime.Assemblies.GetLoadedAssemblies());
        // Two lines from the load and two from the unload; the early failed call and the
        // invocation add none.
        Assert.Equal(
            [
                "[Talvix] Detected encrypted DLL, decrypting...",
                "[Talvix] Loaded assembly: " + name,
                "[Talvix] Unloading assembly by name: " + name,
                "[Talvix] Assembly unloaded successfully: " + name,
            ],
            _log.Lines);
    }

    /// <summary>Calls the bridge's call of that key with missing arguments, which every real body refuses quietly.</summary>
    private object? CallWithMissingArguments(string signature) => signature switch
    {
        RuntimeApiExSignatures.DisableInline => _bridge.DisableInline(null),
        RuntimeApiExSignatures.ResetInterpMethod => _bridge.ResetInterpMethod(null),
        RuntimeApiExSignatures.LoadEncryptedAssembly => _bridge.LoadEncryptedAssembly(null, null),
        RuntimeApiExSignatures.UnloadAssembly => _bridge.UnloadAssembly(null),
        RuntimeApiExSignatures.UnloadAssemblyByName => _bridge.UnloadAssemblyByName(null),
        _ => throw new ArgumentOutOfRangeException(nameof(signature), signature, "No native call has this key."),
    };
}
