using System.Reflection;
using System.Reflection.Emit;
using Quarn;
using Talvix.Tests.Support;

namespace Talvix.Tests;

public sealed class TalvixRuntimeTests
{
    private readonly TalvixRuntime _runtime = new();

    [Fact]
    public void LoadAssemblyFromBytes_Package_RegistersItAndFindsItsTypes()
    {
        Assembly assembly = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.A", "v1"));

        Assert.Equal("Pkg.A", assembly.GetName().Name);
        // The default load context is not collectible, so this also shows that the package went
        // into a context of its own kind instead of joining the host's assemblies.
        Assert.True(System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(assembly)!.IsCollectible);
        Assert.Equal("v1", TestPackage.Invoke(assembly, "Pkg.Versioned", "Version"));
        Assert.Same(assembly, Assert.Single(_runtime.Assemblies.Entries).Assembly);
        // One successful load moves the generation from 0 to 1; the failing loads below must leave
        // it at 0.
        Assert.Equal(1u, _runtime.Assemblies.Generation);
    }

    [Fact]
    public void LoadAssemblyFromBytes_CallerClearsItsBuffer_PackageKeepsWorking()
    {
        byte[] bytes = TestPackage.Versioned("Pkg.A", "v1");
        Assembly assembly = _runtime.LoadAssemblyFromBytes(bytes);

        // The package method first runs after the buffer has been zeroed, so the test fails if the
        // loaded image still reads from the caller's array.
        Array.Clear(bytes);

        Assert.Equal("v1", TestPackage.Invoke(assembly, "Pkg.Versioned", "Version"));
    }

    /// <summary>
    /// Four ways to be no assembly: no bytes, a short text, 100 zero bytes, and the container magic
    /// followed by 64 zero bytes. The last one shows that a recognised prefix is not enough.
    /// </summary>
    public static TheoryData<byte[]> NoAssemblies => new()
    {
        Array.Empty<byte>(),
        "ENCRDLL"u8.ToArray(),
        new byte[100],
        LegacyContainer.Magic.Concat(new byte[64]).ToArray(),
    };

    [Theory]
    [MemberData(nameof(NoAssemblies))]
    public void LoadAssemblyFromBytes_NoAssembly_ThrowsBadImageFormatAndRegistersNothing(byte[] data)
    {
        Assert.Throws<BadImageFormatException>(() => _runtime.LoadAssemblyFromBytes(data));

        // A load that throws must leave no entry and no generation step behind, so a caller can
        // catch the error and go on with the same runtime.
        Assert.Empty(_runtime.Assemblies.Entries);
        Assert.Equal(0u, _runtime.Assemblies.Generation);
    }

    public static TheoryData<string, Type> DamagedIdentities => new()
    {
        { "culture names no culture", typeof(System.Globalization.CultureNotFoundException) },
        { "culture is the assembly's name", typeof(System.Globalization.CultureNotFoundException) },
        { "name is empty", typeof(FileLoadException) },
        { "flags are all set", typeof(FileLoadException) },
    };

    [Theory]
    [MemberData(nameof(DamagedIdentities))]
    public void LoadAssemblyFromBytes_DamagedIdentity_ThrowsBadImageFormatWithTheLoadersErrorInside(string damage, Type loaderError)
    {
        byte[] image = damage switch
        {
            "culture names no culture" => DamagedPackage.CultureNamesNoCulture(),
            "culture is the assembly's name" => DamagedPackage.CultureIsTheAssemblysName(),
            "name is empty" => DamagedPackage.NameEmpty(),
            _ => DamagedPackage.FlagsAllSet(),
        };

        BadImageFormatException e = Assert.Throws<BadImageFormatException>(() => _runtime.LoadAssemblyFromBytes(image));

        Assert.IsType(loaderError, e.InnerException);
        Assert.Contains(e.InnerException!.Message, e.Message, StringComparison.Ordinal);
        Assert.Empty(_runtime.Assemblies.Entries);
        Assert.Equal(0u, _runtime.Assemblies.Generation);
    }

    [Fact]
    public void LoadAssemblyFromBytes_EveryByteOfTheAssemblyRowDamaged_LoadsOrThrowsBadImageFormat()
    {
        (byte[] intact, int rowOffset, int rowSize) = DamagedPackage.WithAssemblyRow();
        var unexpected = new List<string>();
        int loaded = 0;
        for (int at = rowOffset; at < rowOffset + rowSize; at++)
        {
            foreach (byte value in new byte[] { 0x00, 0x01, 0x55, 0xAA, 0xFF })
            {
                byte[] image = [.. intact];
                image[at] = value;
                try
                {
                    _runtime.LoadAssemblyFromBytes(image);
                    loaded++;
                }
                catch (BadImageFormatException)
                {
                }
                catch (Exception e)
                {
                    unexpected.Add("byte " + (at - rowOffset) + " = " + value + ": " + e.GetType().Name + ": " + e.Message);
                }
            }
        }

        Assert.Empty(unexpected);
        Assert.Equal(loaded, _runtime.Assemblies.Entries.Count);
    }

    [Fact]
    public void LoadAssemblyFromBytes_Null_ThrowsArgumentNull() =>
        Assert.Throws<ArgumentNullException>("data", () => _runtime.LoadAssemblyFromBytes(null!));

    [Fact]
    public void LoadAssemblyFromBytes_ReferenceToPackage_BindsMostRecentlyLoadedOfThatName()
    {
        Assembly first = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.A", "v1"));
        // Both callers are built from this one MethodInfo. Any difference in what they return
        // therefore comes from which Pkg.A their reference was bound to, not from how they were
        // emitted.
        MethodInfo version = first.GetType("Pkg.Versioned")!.GetMethod("Version")!;
        Assembly firstUser = _runtime.LoadAssemblyFromBytes(TestPackage.Caller("Pkg.B", version));
        // The order matters: the CLR can leave a reference unresolved until it is first used, so
        // this call ties firstUser to v1 before v2 is loaded.
        Assert.Equal("v1", TestPackage.Invoke(firstUser, "Pkg.User", "Call"));

        Assembly second = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.A", "v2"));
        Assembly secondUser = _runtime.LoadAssemblyFromBytes(TestPackage.Caller("Pkg.B", version));

        Assert.NotSame(first, second);
        Assert.Equal("v2", TestPackage.Invoke(secondUser, "Pkg.User", "Call"));
        // Loading v2 redirects new bindings only. An assembly that has already bound its reference
        // keeps the old target.
        Assert.Equal("v1", TestPackage.Invoke(firstUser, "Pkg.User", "Call"));
        // Two named Pkg.A and two named Pkg.B: a repeated name adds an entry and does not replace
        // the earlier one.
        Assert.Equal(4, _runtime.Assemblies.Entries.Count);
    }

    [Fact]
    public void LoadAssemblyFromBytes_ReferenceToHostAssembly_SharesTheHostsCopy()
    {
        MethodInfo typeFromHandle = typeof(Type).GetMethod(nameof(Type.GetTypeFromHandle))!;
        byte[] package = TestPackage.Build("Pkg.Host", (_, module) =>
        {
            TypeBuilder type = module.DefineType("Pkg.Host", TypeAttributes.Public | TypeAttributes.Class);
            // The emitted body amounts to typeof(TextAsset): ldtoken pushes the handle and
            // GetTypeFromHandle turns it into a Type. No ret is emitted here, so StaticMethod has
            // to supply it.
            TestPackage.StaticMethod(type, "EngineType", typeof(Type), il =>
            {
                il.Emit(OpCodes.Ldtoken, typeof(TextAsset));
                il.Emit(OpCodes.Call, typeFromHandle);
            });
            type.CreateType();
        });

        Assembly assembly = _runtime.LoadAssemblyFromBytes(package);

        // Type identity includes the assembly instance. A second copy of the engine assembly would
        // give a Type with the same name that fails this check.
        Assert.Same(typeof(TextAsset), TestPackage.Invoke(assembly, "Pkg.Host", "EngineType"));
    }

    [Fact]
    public void LoadAssemblyFromBytes_ReferenceToUnknownAssembly_FailsWhenUsed()
    {
        // The target is loaded into a different runtime, which yields a real method to refer to
        // while _runtime has no entry for Pkg.Elsewhere.
        Assembly elsewhere = new TalvixRuntime().LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.Elsewhere", "x"));
        MethodInfo version = elsewhere.GetType("Pkg.Versioned")!.GetMethod("Version")!;
        Assembly user = _runtime.LoadAssemblyFromBytes(TestPackage.Caller("Pkg.B", version));

        // Loading the caller succeeds and only the call fails, because the reference is resolved
        // on use. Assert.Throws wants the exact type, so the error must arrive without
        // reflection's TargetInvocationException around it.
        Assert.Throws<FileNotFoundException>(() => TestPackage.Invoke(user, "Pkg.User", "Call"));
    }

    [Fact]
    public void FindType_PresentAndAbsent_ReturnsTypeOrNull()
    {
        Assembly assembly = _runtime.LoadAssemblyFromBytes(TestPackage.Versioned("Pkg.A", "v1"));

        Assert.Same(assembly.GetType("Pkg.Versioned"), TalvixRuntime.FindType(assembly, "Pkg.Versioned"));
        // The lookup needs the full name with its namespace: "Pkg.Versioned" is found, "Versioned"
        // is not, and a miss gives null, not an exception.
        Assert.Null(TalvixRuntime.FindType(assembly, "Versioned"));
        Assert.Null(TalvixRuntime.FindType(assembly, "GameLauncher"));
    }

    [Fact]
    public void CreateInstance_OneArgument_RunsTheConstructorThatAcceptsIt()
    {
        Type entry = _runtime.LoadAssemblyFromBytes(EntryPackage(throws: false)).GetType("GameLauncher")!;
        // A bare object has nothing but its identity, so the Same check passes only if this very
        // instance reached the constructor.
        var argument = new object();

        object instance = TalvixRuntime.CreateInstance(entry, argument);

        Assert.Same(argument, entry.GetField("Argument")!.GetValue(instance));
    }

    [Fact]
    public void CreateInstance_ConstructorThrows_ItsExceptionPassesOutUnwrapped()
    {
        Type entry = _runtime.LoadAssemblyFromBytes(EntryPackage(throws: true)).GetType("GameLauncher")!;

        // Reflection normally wraps a constructor's error in TargetInvocationException.
        // Assert.Throws rejects that wrapper, so callers can rely on catching the original
        // exception type.
        var error = Assert.Throws<InvalidOperationException>(() => TalvixRuntime.CreateInstance(entry, new object()));

        Assert.Equal("boom", error.Message);
    }

    [Fact]
    public void CreateInstance_NoConstructorForTheArguments_ThrowsMissingMethod()
    {
        Type entry = _runtime.LoadAssemblyFromBytes(EntryPackage(throws: false)).GetType("GameLauncher")!;

        // The only constructor takes one object, so both zero and two arguments find no match.
        Assert.Throws<MissingMethodException>(() => TalvixRuntime.CreateInstance(entry));
        Assert.Throws<MissingMethodException>(() => TalvixRuntime.CreateInstance(entry, new object(), new object()));
    }

    [Fact]
    public void NativeCallSignature_BridgeMethods_GiveTheRegisteredKeys()
    {
        // The emitted class repeats the names and parameter types of the bridge, which is all that
        // the signature function needs. Abstract together with sealed is how a static class
        // appears in metadata.
        byte[] bridge = TestPackage.Build("Talvix.RuntimeApiEx", (_, module) =>
        {
            TypeBuilder type = module.DefineType("Talvix.RuntimeApiEx", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
            Extern(type, "DisableInline", typeof(bool), typeof(MethodInfo));
            Extern(type, "ResetInterpMethod", typeof(bool), typeof(MethodInfo));
            Extern(type, "LoadEncryptedAssembly", typeof(Assembly), typeof(byte[]), typeof(string));
            Extern(type, "UnloadAssembly", typeof(bool), typeof(Assembly));
            Extern(type, "UnloadAssemblyByName", typeof(bool), typeof(string));
            type.CreateType();
        });
        Type bridgeType = _runtime.LoadAssemblyFromBytes(bridge).GetType("Talvix.RuntimeApiEx")!;

        // GetMethods promises no order, so the keys are sorted ordinally and the expected list
        // follows that order. UnloadAssembly comes before UnloadAssemblyByName because the "("
        // after the shorter name sorts before "B".
        string[] keys = [.. bridgeType.GetMethods(BindingFlags.Public | BindingFlags.Static).Select(TalvixRuntime.NativeCallSignature).Order(StringComparer.Ordinal)];

        Assert.Equal(
            [
                RuntimeApiExSignatures.DisableInline,
                RuntimeApiExSignatures.LoadEncryptedAssembly,
                RuntimeApiExSignatures.ResetInterpMethod,
                RuntimeApiExSignatures.UnloadAssembly,
                RuntimeApiExSignatures.UnloadAssemblyByName,
            ],
            keys);
        // Spelling one key out pins the format: declaring type, two colons, method name, then full
        // parameter type names joined by a comma without a space. The return type is not part of
        // it.
        Assert.Equal("Talvix.RuntimeApiEx::LoadEncryptedAssembly(System.Byte[],System.String)", RuntimeApiExSignatures.LoadEncryptedAssembly);
    }

    [Fact]
    public void TryGetNativeCall_AfterInitialisation_HoldsTheFiveBridgeBodies()
    {
        Assert.True(_runtime.TryGetNativeCall(RuntimeApiExSignatures.DisableInline, out Delegate? disable));
        Assert.IsType<Func<MethodInfo?, bool>>(disable);
        // Asking for the base type Delegate lets the cast succeed for any delegate, so IsType can
        // then check the exact type that was registered.
        Assert.IsType<Func<MethodInfo?, bool>>(_runtime.GetNativeCall<Delegate>(RuntimeApiExSignatures.ResetInterpMethod));
        Assert.IsType<Func<byte[]?, string?, Assembly?>>(_runtime.GetNativeCall<Delegate>(RuntimeApiExSignatures.LoadEncryptedAssembly));
        Assert.IsType<Func<Assembly?, bool>>(_runtime.GetNativeCall<Delegate>(RuntimeApiExSignatures.UnloadAssembly));
        Assert.IsType<Func<string?, bool>>(_runtime.GetNativeCall<Delegate>(RuntimeApiExSignatures.UnloadAssemblyByName));
        Assert.Equal(5, _runtime.NativeCallSignatures.Count);
    }

    [Theory]
    [InlineData("Talvix.RuntimeApiEx::Missing()")]
    [InlineData("Talvix.RuntimeApiEx::LoadEncryptedAssembly(System.Byte[], System.String)")]
    [InlineData("talvix.runtimeapiex::DisableInline(System.Reflection.MethodInfo)")]
    public void GetNativeCall_UnregisteredKey_ThrowsMissingMethod(string key)
    {
        Assert.False(_runtime.TryGetNativeCall(key, out _));
        var error = Assert.Throws<MissingMethodException>(() => _runtime.GetNativeCall<Delegate>(key));
        Assert.Contains(key, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The stored delegate takes a MethodInfo. Delegate variance cannot make it accept a string, so
    /// a wrong type argument fails at the cast instead of at a later call.
    /// </summary>
    [Fact]
    public void GetNativeCall_OtherDelegateType_ThrowsInvalidCast() =>
        Assert.Throws<InvalidCastException>(() => _runtime.GetNativeCall<Func<string?, bool>>(RuntimeApiExSignatures.DisableInline));

    [Fact]
    public void Current_IsOneInitialisedRuntime()
    {
        Assert.Same(TalvixRuntime.Current, TalvixRuntime.Current);
        Assert.True(TalvixRuntime.Current.TryGetNativeCall(RuntimeApiExSignatures.UnloadAssemblyByName, out _));
    }

    /// <summary>
    /// Emits a public static method whose body only throws. The test reads signatures and never
    /// calls it, but a body is still required, since CreateType rejects a non-abstract method
    /// without one.
    /// </summary>
    private static void Extern(TypeBuilder type, string name, Type result, params Type[] parameters)
    {
        MethodBuilder method = type.DefineMethod(name, TestPackage.PublicStatic, result, parameters);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, typeof(NotSupportedException).GetConstructor(Type.EmptyTypes)!);
        il.Emit(OpCodes.Throw);
    }

    /// <summary>A package with "GameLauncher" (no namespace) whose constructor takes one object and keeps it or throws.</summary>
    private static byte[] EntryPackage(bool throws) =>
        TestPackage.Build("Pkg.Launcher", (_, module) =>
        {
            TypeBuilder type = module.DefineType("GameLauncher", TypeAttributes.Public | TypeAttributes.Class);
            FieldBuilder field = type.DefineField("Argument", typeof(object), FieldAttributes.Public);
            ConstructorBuilder ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, [typeof(object)]);
            ILGenerator il = ctor.GetILGenerator();
            // A constructor has to call its base constructor on "this" before it finishes
            // normally, so this pair comes first in both variants.
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Call, typeof(object).GetConstructor(Type.EmptyTypes)!);
            // The throwing branch needs no ret because throw ends the method; the other stores the
            // argument in the public field, where the test reads it back.
            if (throws)
            {
                il.Emit(OpCodes.Ldstr, "boom");
                il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
                il.Emit(OpCodes.Throw);
            }
            else
            {
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Stfld, field);
                il.Emit(OpCodes.Ret);
            }

            type.CreateType();
        });
}
