using System.Reflection;
using System.Reflection.Emit;

namespace Talvix.Tests.Support;

/// <summary>Emits tiny code packages (real assembly images) for the runtime to load.</summary>
public static class TestPackage
{
    public const MethodAttributes PublicStatic = MethodAttributes.Public | MethodAttributes.Static;

    /// <summary>An assembly image named <paramref name="name"/> whose types <paramref name="define"/> adds.</summary>
    public static byte[] Build(string name, Action<PersistedAssemblyBuilder, ModuleBuilder> define)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        ModuleBuilder module = assembly.DefineDynamicModule(name);
        define(assembly, module);
        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// A package with the public class "Pkg.Versioned" whose static <c>Version()</c> returns
    /// <paramref name="version"/>.
    /// </summary>
    public static byte[] Versioned(string name, string version) =>
        Build(name, (_, module) =>
        {
            TypeBuilder type = module.DefineType("Pkg.Versioned", TypeAttributes.Public | TypeAttributes.Class);
            StaticMethod(type, "Version", typeof(string), il => il.Emit(OpCodes.Ldstr, version));
            type.CreateType();
        });

    /// <summary>
    /// A package with the public class "Pkg.User" whose static <c>Call()</c> returns what
    /// <paramref name="callee"/> (a static method returning a string) returns.
    /// </summary>
    public static byte[] Caller(string name, MethodInfo callee) =>
        Build(name, (_, module) =>
        {
            TypeBuilder type = module.DefineType("Pkg.User", TypeAttributes.Public | TypeAttributes.Class);
            StaticMethod(type, "Call", typeof(string), il => il.Emit(OpCodes.Call, callee));
            type.CreateType();
        });

    /// <summary>Defines a public static method without parameters; <paramref name="body"/> leaves the result, "ret" is added.</summary>
    public static MethodBuilder StaticMethod(TypeBuilder type, string name, Type returnType, Action<ILGenerator> body)
    {
        MethodBuilder method = type.DefineMethod(name, PublicStatic, returnType, Type.EmptyTypes);
        ILGenerator il = method.GetILGenerator();
        body(il);
        il.Emit(OpCodes.Ret);
        return method;
    }

    /// <summary>Calls a static method without arguments of a loaded package's type.</summary>
    public static object? Invoke(Assembly assembly, string typeName, string methodName)
    {
        MethodInfo method = assembly.GetType(typeName, throwOnError: true)!.GetMethod(methodName)!;
        try
        {
            return method.Invoke(null, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
