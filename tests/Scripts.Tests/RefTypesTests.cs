/*
 * Checks that RefTypes.Init runs silently and constructs a fixed sequence of types. The sequence
 * is read from the method's IL: MadeByInit opens the assembly with Mono.Cecil, walks Init's
 * instructions and resolves each called method through reflection, so the result compares directly
 * with Type objects. ConstrainedTo supplies the receiver type where a call carries a constrained
 * prefix.
 */
using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Security.Cryptography;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Quarn;
using Scripts.Tests.Support;

namespace Scripts.Tests;

[Collection(EngineCollection.Name)]
public sealed class RefTypesTests
{
    [Fact]
    public void Init_WritesNothingAndLeavesNoObject()
    {
        int lines = 0;
        void Count(string condition, string stackTrace, EngineLogType type) => lines++;
        EngineLog.MessageReceived += Count;
        try
        {
            RefTypes.Init();
            RefTypes.AotHelperForUnsafeAs();
        }
        finally
        {
            // MessageReceived is static, so a handler left on it would go on counting lines from
            // later tests.
            EngineLog.MessageReceived -= Count;
        }

        Assert.Equal(0, lines);
        // With no fields at all, static or instance, the type has nowhere to keep an object it
        // made.
        Assert.Empty(typeof(RefTypes).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic));
    }

    [Fact]
    public void Init_MakesEachInstanceInItsOrder()
    {
        Type[] expected =
        [
            typeof(Aes),
            typeof(Guid),
            typeof(string),
            typeof(List<string>),
            typeof(List<object>),
            typeof(Event1<EngineRayHit>),
            typeof(Event1<EngineVector2>),
            typeof(Event1<EngineVector3>),
            typeof(Event1<float>),
            typeof(Event1<int>),
            typeof(Event1<object>),
            typeof(Event2<EngineVector2, byte>),
            typeof(Event2<EngineVector2, bool>),
            typeof(Event2<int, object>),
            typeof(Event2<object, object>),
            typeof(EventNormal<Action<object>, object>),
            typeof(ConcurrentQueue<object>),
            typeof(Dictionary<int, byte>),
            typeof(Dictionary<int, float>),
            typeof(Dictionary<int, int>),
            typeof(Dictionary<int, long>),
            typeof(Dictionary<int, object>),
            typeof(Dictionary<long, object>),
            typeof(Dictionary<object, EngineRayHit?>),
            typeof(Dictionary<object, int>),
            typeof(Dictionary<object, long>),
            typeof(Dictionary<object, object>),
            typeof(Dictionary<uint, int>),
            typeof(Dictionary<uint, object>),
            typeof(System.Collections.Generic.HashSet<object>),
            typeof(List<EngineColor>),
            typeof(List<EngineRect>),
            typeof(List<EngineVector2>),
            typeof(List<EngineVector3>),
            typeof(List<EngineVector4>),
            typeof(List<byte>),
            typeof(List<float>),
            typeof(List<int>),
            typeof(List<object>),
            typeof(List<ushort>),
            typeof(Queue<object>),
            typeof(SortedDictionary<long, object>),
            typeof(SortedSet<KeyValuePair<long, object>>),
            typeof(Stack<object>),
            typeof(Collection<int>),
            typeof(Collection<object>),
            typeof(ObservableCollection<int>),
            typeof(ObservableCollection<object>),
        ];

        // Order and repeats both count: List<object> is expected twice, once near the start and
        // once among the other lists.
        Assert.Equal(expected, MadeByInit());
    }

    [Fact]
    public void SDKVer_IsThree() => Assert.Equal(3, SDKVersion.SDKVer);

    /// <summary>
    /// What <see cref="RefTypes.Init"/> makes, in order: the type of each constructed object, the facility
    /// behind each factory call, and <see cref="string"/> for the identifier's text form.
    /// </summary>
    private static IEnumerable<Type> MadeByInit()
    {
        System.Reflection.Module module = typeof(RefTypes).Module;
        using AssemblyDefinition assembly = AssemblyDefinition.ReadAssembly(typeof(RefTypes).Assembly.Location);
        // The bare name finds a type in the global namespace, and Single throws if Init gains an
        // overload.
        MethodDefinition init = assembly.MainModule.GetType(nameof(RefTypes)).Methods.Single(m => m.Name == nameof(RefTypes.Init));
        foreach (Instruction instruction in init.Body.Instructions)
        {
            if (instruction.Operand is not MethodReference called)
            {
                continue;
            }

            // The token was read from the same assembly file, so it is valid in the loaded module.
            // It resolves to the closed generic type: a List<string> constructor gives
            // List<string>, not List<T>.
            System.Reflection.MethodBase method = module.ResolveMethod(called.MetadataToken.ToInt32())!;
            if (instruction.OpCode == OpCodes.Newobj)
            {
                // A newobj in Init's own body counts whatever it makes, so a delegate created
                // there would add an entry too.
                yield return method.DeclaringType!;
            }
            else if (method.IsStatic && method.Name is nameof(Aes.Create) or nameof(Guid.NewGuid))
            {
                // The factory's declaring type stands for the object, so Aes.Create() gives Aes
                // and not the concrete class it returns. The "or" belongs to the pattern, so
                // IsStatic applies to both names.
                yield return method.DeclaringType!;
            }
            else if (method.Name == nameof(ToString) && (method.DeclaringType == typeof(Guid) || ConstrainedTo(instruction) == typeof(Guid).FullName))
            {
                // Guid is a struct, so its ToString can be emitted as a constrained call to
                // object.ToString; the declaring type alone would then miss it.
                yield return typeof(string);
            }
        }
    }

    /// <summary>
    /// A constrained prefix stands directly before its callvirt, so looking one instruction back is
    /// enough. Gives null when there is no such prefix.
    /// </summary>
    private static string? ConstrainedTo(Instruction call) =>
        call.Previous is { } prefix && prefix.OpCode == OpCodes.Constrained ? ((TypeReference)prefix.Operand).FullName : null;
}
