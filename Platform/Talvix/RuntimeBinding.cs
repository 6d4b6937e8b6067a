using System.Reflection;

namespace Talvix;

/// <summary>Tells reflection objects that stand for a real runtime method or assembly from look-alikes.</summary>
internal static class RuntimeBinding
{
    private static readonly Type s_runtimeAssemblyType = typeof(object).Assembly.GetType();

    /// <summary>True when <paramref name="assembly"/> is the runtime's own object for a loaded assembly.</summary>
    public static bool IsBound(Assembly assembly) => assembly.GetType() == s_runtimeAssemblyType;

    /// <summary>True when <paramref name="method"/> has a runtime method behind it.</summary>
    public static bool IsBound(MethodBase method)
    {
        // Only methods the runtime created carry a handle; builders, dynamic methods and our own
        // look-alikes refuse to give one.
        try
        {
            return method.MethodHandle.Value != IntPtr.Zero;
        }
        catch (NotSupportedException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
