using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using Quarn;
using Talvix.Testing;
using Talvix.Tests.Support;

namespace Talvix.Tests;

/// <summary>The bodies of the bridge's native calls, reached through the runtime's native-call table.</summary>
[Collection(EngineCollection.Name)]
public sealed class RuntimeApiExNativesTests
{
    private static readonly byte[] s_abc = "abc"u8.ToArray();

    private readonly TalvixRuntime _runtime = new();
    private readonly RecordingNativeLog _log;

    public RuntimeApiExNativesTests()
    {
        // Subscribes before any test body runs, so that Lines holds the whole log; it also turns
        // off the log's writer.
        _log = new RecordingNativeLog(_runtime);
        // The resource root is static, so a value set by an earlier test would otherwise decide
        // where the default key is looked up.
        EngineResources.Reset();
    }

    private Func<MethodInfo?, bool> DisableInline => _runtime.GetNativeCall<Func<MethodInfo?, bool>>(RuntimeApiExSignatures.DisableInline);

    private Func<MethodInfo?, bool> ResetInterpMethod => _runtime.GetNativeCall<Func<MethodInfo?, bool>>(RuntimeApiExSignatures.ResetInterpMethod);

    private Func<byte[]?, string?, Assembly?> LoadEncryptedAssembly => _runtime.GetNativeCall<Func<byte[]?, string?, Assembly?>>(RuntimeApiExSignatures.LoadEncryptedAssembly);

    private Func<Assembly?, bool> UnloadAssembly => _runtime.GetNativeCall<Func<Assembly?, bool>>(RuntimeApiExSignatures.UnloadAssembly);

    private Func<string?, bool> UnloadAssemblyByName => _runtime.GetNativeCall<Func<string?, bool>>(RuntimeApiExSignatures.UnloadAssemblyByName);

    [Fact]
    public void DisableInline_MissingOrUnboundMethod_FalseAndNoLog()
    {
        Assert.False(DisableInline(null));
        // A method object with no runtime method behind it is refused just like null, quietly.
        Assert.False(DisableInline(new UnboundMethod()));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void DisableInline_HostMethodWithoutImage_FalseAndNoEntry()
    {
        MethodInfo host = typeof(string).GetMethod(nameof(string.IsNullOrEmpty))!;

        Assert.False(DisableInline(host));

        // A refused method must not leave a cache entry behind.
        Assert.False(_runtime.MethodBodies.TryGetEntry(host, out _));
    }

    [Fact]
    public void DisableInline_PackageMethod_CreatesEntryWithBodyAndDecidesNever()
    {
        MethodInfo callee = InlinePackage().GetType("Pkg.Inline")!.GetMethod("Callee")!;

        // Nothing has been built yet, so the call itself has to create the entry and fill in body,
        // token and module, not merely change a decision.
        Assert.True(DisableInline(callee));

        Assert.True(_runtime.MethodBodies.TryGetEntry(callee, out MethodBodyCacheEntry? entry));
        Assert.Equal(InlineDecision.Never, entry.Decision);
        Assert.Equal(callee.GetMethodBody()!.GetILAsByteArray(), entry.Body);
        Assert.Equal(callee.MetadataToken, entry.MetadataToken);
        Assert.Same(callee.Module, entry.Module);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void DisableInline_ThenRebuild_CallsAreNoLongerInlined()
    {
        Type type = InlinePackage().GetType("Pkg.Inline")!;
        MethodInfo caller = type.GetMethod("Caller")!;
        MethodInfo callee = type.GetMethod("Callee")!;
        // Building the caller also settles the inline decision for the methods it calls: the small
        // Callee is allowed and inlined, the long Big is not.
        InterpretedBody before = _runtime.InterpretedBodies.GetOrBuild(caller);
        Assert.Equal([callee], before.InlinedCalls);
        Assert.Equal(InlineDecision.Allowed, GetDecision(callee));
        Assert.Equal(InlineDecision.Never, GetDecision(type.GetMethod("Big")!));

        Assert.True(DisableInline(callee));
        // Disabling inlining alone leaves the stored caller body as it was, with Callee still
        // inlined. Only resetting the caller drops that body, so the next build can see the new
        // decision.
        Assert.Same(before, _runtime.InterpretedBodies.GetOrBuild(caller));
        Assert.True(ResetInterpMethod(caller));
        Assert.False(_runtime.InterpretedBodies.TryGet(caller, out _));
        InterpretedBody after = _runtime.InterpretedBodies.GetOrBuild(caller);

        Assert.NotSame(before, after);
        Assert.Empty(after.InlinedCalls);
    }

    [Fact]
    public void ResetInterpMethod_MissingOrUnboundMethod_FalseAndNoLog()
    {
        Assert.False(ResetInterpMethod(null));
        Assert.False(ResetInterpMethod(new UnboundMethod()));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ResetInterpMethod_CallerHoldsMetadataLock_EntersAgainAndClears()
    {
        MethodInfo caller = InlinePackage().GetType("Pkg.Inline")!.GetMethod("Caller")!;
        _runtime.InterpretedBodies.GetOrBuild(caller);

        // The thread already owns the metadata lock here, so the reset has to work without
        // blocking on its own caller.
        lock (_runtime.MetadataLock)
        {
            Assert.True(ResetInterpMethod(caller));
        }

        // Checks that entries and exits of the lock were balanced, leaving nothing held after the
        // block.
        Assert.False(_runtime.MetadataLock.IsHeldByCurrentThread);
        Assert.False(_runtime.InterpretedBodies.TryGet(caller, out _));
    }

    /// <summary>
    /// True means that the method was accepted, not that a stored body was removed.
    /// </summary>
    [Fact]
    public void ResetInterpMethod_MethodWithoutStoredBody_True() =>
        Assert.True(ResetInterpMethod(typeof(string).GetMethod(nameof(string.IsNullOrEmpty))));

    [Fact]
    public void LoadEncryptedAssembly_NullData_LogsAndGivesNothing()
    {
        Assert.Null(LoadEncryptedAssembly(null, "abc"));

        Assert.Equal(["[Talvix] LoadEncryptedAssembly: null input"], _log.Lines);
    }

    [Fact]
    public void LoadEncryptedAssembly_PlainPackage_LoadsItDirectly()
    {
        Assembly? assembly = LoadEncryptedAssembly(TestPackage.Versioned("Pkg.A", "v1"), "abc");

        Assert.NotNull(assembly);
        // The first line shows the path taken, since data without the magic skips deciphering and
        // the key "abc" goes unused.
        Assert.Equal(["[Talvix] No encryption detected, loading directly", "[Talvix] Loaded assembly: Pkg.A"], _log.Lines);
        Assert.True(_runtime.Assemblies.Contains(assembly));
    }

    [Fact]
    public void LoadEncryptedAssembly_LegacyContainer_XorsPayloadWithKeyFromFirstPayloadByte()
    {
        byte[] plain = TestPackage.Versioned("Pkg.A", "v1");
        byte[] container = LegacyContainer.Wrap(plain, s_abc);
        // The payload starts at index 8, after the magic, and the key index counts from the
        // payload start. With a three-byte key, payload positions 0, 3 and 6 therefore all meet
        // 'a'. Counting from the container start would use 'c' at index 8, because 8 % 3 = 2.
        Assert.Equal(plain[0] ^ 'a', container[8]);
        Assert.Equal(plain[3] ^ 'a', container[11]);
        Assert.Equal(plain[6] ^ 'a', container[14]);

        Assembly? assembly = LoadEncryptedAssembly(container, "abc");

        Assert.Equal("v1", TestPackage.Invoke(assembly!, "Pkg.Versioned", "Version"));
        Assert.Equal(["[Talvix] Detected encrypted DLL, decrypting...", "[Talvix] Loaded assembly: Pkg.A"], _log.Lines);
    }

    /// <summary>
    /// The cases are a two-byte character, text cut at an embedded zero, a three-byte character
    /// with a trailing zero, and plain ASCII that is used whole.
    /// </summary>
    [Theory]
    [InlineData("\u00e9", new byte[] { 0xC3, 0xA9 })]
    [InlineData("abc\0def", new byte[] { (byte)'a', (byte)'b', (byte)'c' })]
    [InlineData("\u4e2d\0", new byte[] { 0xE4, 0xB8, 0xAD })]
    [InlineData("XY_ZW_20240101", new byte[] { 0x58, 0x59, 0x5F, 0x5A, 0x57, 0x5F, 0x32, 0x30, 0x32, 0x34, 0x30, 0x31, 0x30, 0x31 })]
    public void LoadEncryptedAssembly_KeyText_UsesItsUtf8BytesUpToTheFirstZero(string key, byte[] keyBytes)
    {
        Assert.Equal(keyBytes, RuntimeApiExNatives.KeyBytes(key));

        // Wrapping with the expected bytes and loading with the text proves that the load derives
        // the same key, beyond what KeyBytes reports.
        Assembly? assembly = LoadEncryptedAssembly(LegacyContainer.Wrap(TestPackage.Versioned("Pkg.A", "v1"), keyBytes), key);

        Assert.Equal("v1", TestPackage.Invoke(assembly!, "Pkg.Versioned", "Version"));
    }

    [Fact]
    public void LoadEncryptedAssembly_WrongKey_DecipheredBytesAreRejected()
    {
        byte[] container = LegacyContainer.Wrap(TestPackage.Versioned("Pkg.A", "v1"), s_abc);

        // "abd" differs from "abc" in its last byte only, so every third payload byte comes out
        // wrong. The container has no check of its own; the image loader is what rejects the
        // result.
        Assert.Throws<BadImageFormatException>(() => LoadEncryptedAssembly(container, "abd"));

        // A failed load must not leave an assembly registered.
        Assert.Empty(_runtime.Assemblies.Entries);
    }

    [Fact]
    public void LoadEncryptedAssembly_PackageWithADamagedCulture_BadImagePassesToCaller()
    {
        byte[] container = LegacyContainer.Wrap(DamagedPackage.CultureNamesNoCulture(), s_abc);

        BadImageFormatException e = Assert.Throws<BadImageFormatException>(() => LoadEncryptedAssembly(container, "abc"));

        Assert.IsType<System.Globalization.CultureNotFoundException>(e.InnerException);
        Assert.Empty(_runtime.Assemblies.Entries);
        Assert.Equal(["[Talvix] Detected encrypted DLL, decrypting..."], _log.Lines);
    }

    [Fact]
    public void LoadEncryptedAssembly_MissingKey_UsesTheDefaultKeyOfTheKeySettings()
    {
        // The helper reads the key from the settings file itself, so the test does not depend on
        // the lookup it is checking.
        byte[] container = LegacyContainer.Wrap(TestPackage.Versioned("Pkg.A", "v1"), LegacyContainer.DefaultKey());

        Assembly? assembly = LoadEncryptedAssembly(container, null);

        Assert.Equal("v1", TestPackage.Invoke(assembly!, "Pkg.Versioned", "Version"));
        Assert.Equal(
            ["[Talvix] LoadEncryptedAssembly: use default key", "[Talvix] Detected encrypted DLL, decrypting...", "[Talvix] Loaded assembly: Pkg.A"],
            _log.Lines);
    }

    [Fact]
    public void LoadEncryptedAssembly_MissingKeyAndNoKeySettings_ThrowsButPlainPackagesStillLoad()
    {
        using var empty = new TempFolder();
        // An empty folder as root means that no key settings can be found.
        EngineResources.Root = empty.Path;
        try
        {
            byte[] plain = TestPackage.Versioned("Pkg.A", "v1");

            // A missing default key is an error only once a container has to be deciphered. The
            // plain package below loads with the same null key, so the settings must not be
            // demanded up front.
            Assert.Throws<InvalidOperationException>(() => LoadEncryptedAssembly(LegacyContainer.Wrap(plain, s_abc), null));
            Assert.NotNull(LoadEncryptedAssembly(plain, null));
        }
        finally
        {
            // Runs even when an assertion fails, because the changed root would otherwise reach
            // later tests.
            EngineResources.Reset();
        }
    }

    /// <summary>
    /// "\0abc" counts as empty too, since key text ends at its first zero. An empty key cannot be
    /// repeated over a payload, so it is refused by name before anything is loaded.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\0abc")]
    public void LoadEncryptedAssembly_EmptyKeyWithLegacyContainer_RefusedWithArgumentError(string key)
    {
        byte[] container = LegacyContainer.Wrap(TestPackage.Versioned("Pkg.A", "v1"), s_abc);

        Assert.Throws<ArgumentException>("key", () => LoadEncryptedAssembly(container, key));

        Assert.Empty(_runtime.Assemblies.Entries);
    }

    [Fact]
    public void LoadEncryptedAssembly_EmptyKeyWithPlainPackage_LoadsIt() =>
        Assert.NotNull(LoadEncryptedAssembly(TestPackage.Versioned("Pkg.A", "v1"), ""));

    [Fact]
    public void LoadEncryptedAssembly_SevenBytesAndMissingKey_LoadsDirectlyAndTheLoadRejectsThem()
    {
        // One byte short of the eight-byte magic, so it is not taken for a container and goes to
        // the loader as a plain image.
        byte[] data = "ENCRDLL"u8.ToArray();

        Assert.Throws<BadImageFormatException>(() => LoadEncryptedAssembly(data, null));

        // The default-key line comes first: the missing key is noted before the data is examined,
        // even when no key turns out to be needed.
        Assert.Equal(["[Talvix] LoadEncryptedAssembly: use default key", "[Talvix] No encryption detected, loading directly"], _log.Lines);
        Assert.Equal("ENCRDLL"u8.ToArray(), data);
    }

    [Fact]
    public void LoadEncryptedAssembly_MagicAlone_EmptyPlainBufferIsRejected()
    {
        // With the magic and no payload, deciphering yields zero bytes. The log stops after the
        // detection line because the loader throws before success is reported.
        Assert.Throws<BadImageFormatException>(() => LoadEncryptedAssembly([.. LegacyContainer.Magic], "abc"));

        Assert.Equal(["[Talvix] Detected encrypted DLL, decrypting..."], _log.Lines);
    }

    [Fact]
    public void LoadEncryptedAssembly_LegacyContainer_CallersArrayIsUnchanged()
    {
        byte[] container = LegacyContainer.Wrap(TestPackage.Versioned("Pkg.A", "v1"), s_abc);
        // A separate copy is needed, as deciphering in place would change the container and a
        // second reference to it alike.
        byte[] copy = [.. container];

        LoadEncryptedAssembly(container, "abc");

        Assert.Equal(copy, container);
    }

    [Fact]
    public void UnloadAssembly_MissingOrUnbound_LogsAndFalse()
    {
        Assert.False(UnloadAssembly(null));
        Assert.False(UnloadAssembly(new UnboundAssembly("Pkg.A")));

        // Null and an assembly object with nothing behind it both fail, but with different log
        // lines, and neither touches the generation counter.
        Assert.Equal(["[Talvix] UnloadAssembly: null assembly", "[Talvix] UnloadAssembly: assembly pointer is null"], _log.Lines);
        Assert.Equal(0u, _runtime.Assemblies.Generation);
    }

    [Fact]
    public void UnloadAssembly_SameAssemblyTwice_TrueBothTimesCounterRisesTwice()
    {
        Assembly a = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.A", "v1"));
        Assembly b = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.B", "v1"));

        Assert.True(UnloadAssembly(a));
        Assert.Equal([b], _runtime.Assemblies.GetLoadedAssemblies());
        Assert.True(UnloadAssembly(a));

        // Two loads and two unloads each add one, 2 + 2 = 4, so repeating an unload still counts
        // as a change.
        Assert.Equal(4u, _runtime.Assemblies.Generation);
        Assert.Equal([b], _runtime.Assemblies.GetLoadedAssemblies());
        // Unloading only removes the assembly from the loaded list. It can still be found by name,
        // and its code still runs.
        Assert.Same(a, _runtime.Assemblies.FindByName("Pkg.A"));
        Assert.Equal("v1", TestPackage.Invoke(a, "Pkg.Versioned", "Version"));
        string[] once = ["[Talvix] Unloading assembly: Pkg.A", "[Talvix] Assembly unloaded successfully: Pkg.A"];
        Assert.Equal([.. once, .. once], _log.Lines);
    }

    [Fact]
    public void UnloadAssembly_HostAssemblyNotRegistered_LogsFailureAndFalse()
    {
        Assert.False(UnloadAssembly(typeof(TalvixRuntime).Assembly));

        // The name is logged before the registry is asked, so an unregistered assembly leaves an
        // attempt line and a failure line.
        Assert.Equal(["[Talvix] Unloading assembly: Talvix", "[Talvix] Failed to unload assembly: Talvix"], _log.Lines);
        Assert.Equal(0u, _runtime.Assemblies.Generation);
    }

    [Fact]
    public void UnloadAssemblyByName_Missing_LogsAndFalse()
    {
        Assert.False(UnloadAssemblyByName(null));

        Assert.Equal(["[Talvix] UnloadAssemblyByName: null assembly name"], _log.Lines);
    }

    [Fact]
    public void UnloadAssemblyByName_NameTwoShare_MarksBothCounterOnceTrue()
    {
        _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("GameSDK", "v1"));
        Assembly other = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("GameLauncher", "v1"));
        _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("GameSDK", "v2"));

        Assert.True(UnloadAssemblyByName("GameSDK"));

        // Three loads give 3, and the unload by name adds one although it marks two assemblies, so
        // the counter follows calls, not assemblies.
        Assert.Equal(4u, _runtime.Assemblies.Generation);
        Assert.Equal([other], _runtime.Assemblies.GetLoadedAssemblies());
        Assert.Equal(["[Talvix] Unloading assembly by name: GameSDK", "[Talvix] Assembly unloaded successfully: GameSDK"], _log.Lines);
    }

    /// <summary>
    /// Covers an unknown name, one that differs only in case, and an empty one, which is treated as
    /// an unmatched name and not as a missing one.
    /// </summary>
    [Theory]
    [InlineData("Nobody")]
    [InlineData("gamesdk")]
    [InlineData("")]
    public void UnloadAssemblyByName_NoAssemblyHasIt_FalseAndCounterUnchanged(string name)
    {
        _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("GameSDK", "v1"));

        Assert.False(UnloadAssemblyByName(name));

        // The single load accounts for the 1; a failed unload adds nothing.
        Assert.Equal(1u, _runtime.Assemblies.Generation);
        Assert.Equal(["[Talvix] Unloading assembly by name: " + name, "[Talvix] Failed to unload assembly: " + name], _log.Lines);
    }

    [Fact]
    public void NativeLog_Line_CarriesThePrefixAndReachesTheWriter()
    {
        var writer = new StringWriter();
        // The recording log set the writer to null, so the test has to install one to see the raw
        // output, prefix and line ending included.
        _runtime.NativeLog.Writer = writer;

        UnloadAssemblyByName(null);

        Assert.Equal(TalvixNativeLog.Prefix + "[Talvix] UnloadAssemblyByName: null assembly name" + Environment.NewLine, writer.ToString());
    }

    /// <summary>
    /// A method without a cache entry is reported as Undecided, so a test can ask before anything
    /// has been built.
    /// </summary>
    private InlineDecision GetDecision(MethodInfo method) =>
        _runtime.MethodBodies.TryGetEntry(method, out MethodBodyCacheEntry? entry) ? entry.Decision : InlineDecision.Undecided;

    /// <summary>A package whose "Caller" calls a small "Callee" and a "Big" method too large to inline.</summary>
    private Assembly InlinePackage()
    {
        byte[] package = TestPackage.Build("Pkg.Inline", (_, module) =>
        {
            TypeBuilder type = module.DefineType("Pkg.Inline", TypeAttributes.Public | TypeAttributes.Class);
            MethodBuilder callee = TestPackage.StaticMethod(type, "Callee", typeof(string), il => il.Emit(OpCodes.Ldstr, "small"));
            MethodBuilder big = TestPackage.StaticMethod(type, "Big", typeof(string), il =>
            {
                // Each load and pop pair takes 5 + 1 = 6 bytes of IL, so eight pairs with the
                // final load and return make 54 bytes, against 6 for Callee. That size is what
                // keeps Big from being inlined.
                for (int i = 0; i < 8; i++)
                {
                    il.Emit(OpCodes.Ldstr, "part");
                    il.Emit(OpCodes.Pop);
                }

                il.Emit(OpCodes.Ldstr, "big");
            });
            TestPackage.StaticMethod(type, "Caller", typeof(string), il =>
            {
                il.Emit(OpCodes.Call, callee);
                // Drops Callee's string so that only Big's result is on the stack at the return.
                il.Emit(OpCodes.Pop);
                il.Emit(OpCodes.Call, big);
            });
            type.CreateType();
        });
        return _runtime.LoadAssemblyFromBytes(package);
    }
}
