using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using CodePackager;
using Quarn;
using Vexor;

namespace Scripts.Tests.Support;

/// <summary>The sample game's two assemblies, the publisher's keys, and small emitted stand-ins for odd entry types.</summary>
public static class GameCode
{
    public const string SdkLocation = "GameSDK.dll";
    public const string LauncherLocation = "GameLauncher.dll";

    private static readonly Lazy<ECDsa> s_signingKey = new(() => ECDsa.Create(ECCurve.NamedCurves.nistP256));
    private static readonly Lazy<byte[]> s_keyBlob = new(() => VexorEncryptor.CreateKeyBlob());

    public static string SdkPath => Path.Combine(AppContext.BaseDirectory, "GameCode", "GameSDK.dll");

    public static string LauncherPath => Path.Combine(AppContext.BaseDirectory, "GameCode", "GameLauncher.dll");

    /// <summary>The publisher's signing key of this test run.</summary>
    public static ECDsa SigningKey => s_signingKey.Value;

    /// <summary>The obfuscation runtime's dynamic-scope key blob of this test run.</summary>
    public static byte[] KeyBlob => s_keyBlob.Value;

    public static CodeAssembly Sdk() => new(SdkLocation, SdkPath);

    public static CodeAssembly Launcher(bool obfuscate = false) => new(LauncherLocation, LauncherPath, obfuscate);

    /// <summary>
    /// Writes a launcher package at <paramref name="path"/> whose "GameLauncher" is not disposable and keeps
    /// the scene object it was made with in its static field "Received".
    /// </summary>
    public static CodeAssembly NonDisposableLauncher(string path)
    {
        WriteAssembly(path, "GameLauncher", module =>
        {
            TypeBuilder type = module.DefineType("GameLauncher", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed);
            FieldBuilder received = type.DefineField("Received", typeof(SceneObject), FieldAttributes.Public | FieldAttributes.Static);
            ConstructorBuilder ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, [typeof(SceneObject)]);
            ILGenerator il = ctor.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Call, typeof(object).GetConstructor(Type.EmptyTypes)!);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Stsfld, received);
            il.Emit(OpCodes.Ret);
            type.CreateType();
        });
        return new CodeAssembly(LauncherLocation, path);
    }

    /// <summary>Writes a launcher package at <paramref name="path"/> whose disposable "GameLauncher" fails in its Dispose.</summary>
    public static CodeAssembly FailingDisposeLauncher(string path)
    {
        WriteAssembly(path, "GameLauncher", module =>
        {
            TypeBuilder type = module.DefineType("GameLauncher", TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed);
            type.AddInterfaceImplementation(typeof(IDisposable));
            ConstructorBuilder ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, [typeof(SceneObject)]);
            ILGenerator il = ctor.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Call, typeof(object).GetConstructor(Type.EmptyTypes)!);
            il.Emit(OpCodes.Ret);
            MethodBuilder dispose = type.DefineMethod(
                nameof(IDisposable.Dispose),
                MethodAttributes.Public | MethodAttributes.Virtual | MethodAttributes.Final | MethodAttributes.HideBySig | MethodAttributes.NewSlot,
                typeof(void),
                Type.EmptyTypes);
            il = dispose.GetILGenerator();
            il.Emit(OpCodes.Ldstr, "dispose failed");
            il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            il.Emit(OpCodes.Throw);
            type.DefineMethodOverride(dispose, typeof(IDisposable).GetMethod(nameof(IDisposable.Dispose))!);
            type.CreateType();
        });
        return new CodeAssembly(LauncherLocation, path);
    }

    /// <summary>Writes a launcher package at <paramref name="path"/> whose "GameLauncher" has only a constructor without arguments.</summary>
    public static CodeAssembly LauncherWithoutSceneObjectConstructor(string path)
    {
        WriteAssembly(path, "GameLauncher", module =>
        {
            TypeBuilder type = module.DefineType("GameLauncher", TypeAttributes.Public | TypeAttributes.Class);
            type.DefineDefaultConstructor(MethodAttributes.Public);
            type.CreateType();
        });
        return new CodeAssembly(LauncherLocation, path);
    }

    /// <summary>Writes a launcher package at <paramref name="path"/> whose "GameLauncher" constructor throws.</summary>
    public static CodeAssembly ThrowingConstructorLauncher(string path)
    {
        WriteAssembly(path, "GameLauncher", module =>
        {
            TypeBuilder type = module.DefineType("GameLauncher", TypeAttributes.Public | TypeAttributes.Class);
            ConstructorBuilder ctor = type.DefineConstructor(MethodAttributes.Public, CallingConventions.Standard, [typeof(SceneObject)]);
            ILGenerator il = ctor.GetILGenerator();
            il.Emit(OpCodes.Ldstr, "constructor failed");
            il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            il.Emit(OpCodes.Throw);
            type.CreateType();
        });
        return new CodeAssembly(LauncherLocation, path);
    }

    /// <summary>Writes a launcher package at <paramref name="path"/> with no "GameLauncher" type and no type map.</summary>
    public static CodeAssembly LauncherWithoutEntryType(string path)
    {
        WriteAssembly(path, "GameLauncher", module =>
        {
            module.DefineType("Other.Entry", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        });
        return new CodeAssembly(LauncherLocation, path);
    }

    private static void WriteAssembly(string path, string name, Action<ModuleBuilder> define)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        ModuleBuilder module = assembly.DefineDynamicModule(name);
        define(module);
        using FileStream file = File.Create(path);
        assembly.Save(file);
    }
}
