using System.Reflection;

namespace Talvix;

/// <summary>
/// The bridge between script code and the hot-update runtime: the code-package decryption hook,
/// and the runtime's native calls for inlining, interpreted bodies and loading or unloading code
/// packages.
/// </summary>
/// <remarks>
/// Each native call forwards to the body the runtime registered under the call's signature key,
/// looked up on the first call and kept. Any thread may call the bridge.
/// </remarks>
public static class RuntimeApiEx
{
    /// <summary>
    /// The decryption hook, code-package bytes and key to plain bytes; empty until the launcher
    /// sets it at start-up, and any script code may replace or clear it.
    /// </summary>
    /// <remarks>Read and written without a lock.</remarks>
    public static Func<byte[]?, string?, byte[]?>? DecryptAssemblyDelegate;

    private static readonly NativeCallBinding s_natives = new(static signature => TalvixRuntime.Current.GetNativeCall<Delegate>(signature));

    /// <summary>Deciphers a code package through <see cref="DecryptAssemblyDelegate"/>.</summary>
    /// <param name="data">The code package as stored.</param>
    /// <param name="key">The key handed to the hook; the launcher's hook ignores it.</param>
    /// <returns>What the hook returns; <paramref name="data"/> itself when no hook is set.</returns>
    /// <remarks>Whatever the hook raises passes to the caller.</remarks>
    public static byte[]? DecryptAssembly(byte[]? data, string? key)
    {
        // Read once: another thread may clear the hook between the test and the call.
        Func<byte[]?, string?, byte[]?>? hook = DecryptAssemblyDelegate;
        return hook is null ? data : hook(data, key);
    }

    /// <summary>Stops the runtime from inlining calls to <paramref name="m"/> when it builds interpreted bodies.</summary>
    /// <param name="m">A method of a loaded code package.</param>
    /// <returns>True when the decision was stored; false for a missing or unbound method, or one the runtime holds no body of.</returns>
    /// <exception cref="MissingMethodException">The runtime has no native call registered for it.</exception>
    public static bool DisableInline(MethodInfo? m) => s_natives.DisableInline(m);

    /// <summary>Clears the interpreted body stored on <paramref name="m"/>, so that its next call builds it again.</summary>
    /// <param name="m">A runtime method.</param>
    /// <returns>True for a runtime method; false for a missing or unbound one.</returns>
    /// <exception cref="MissingMethodException">The runtime has no native call registered for it.</exception>
    public static bool ResetInterpMethod(MethodInfo? m) => s_natives.ResetInterpMethod(m);

    /// <summary>Loads a code package, deciphering the legacy container kind with <paramref name="key"/> first.</summary>
    /// <param name="data">The code package, plain or a legacy container.</param>
    /// <param name="key">The legacy container's key; null for the runtime's default key.</param>
    /// <returns>The loaded assembly; null for missing data or when the load gives nothing.</returns>
    /// <exception cref="MissingMethodException">The runtime has no native call registered for it.</exception>
    /// <exception cref="ArgumentException">A legacy container comes with a key that has no characters before its first U+0000.</exception>
    /// <exception cref="BadImageFormatException">The (deciphered) bytes are no code package.</exception>
    public static Assembly? LoadEncryptedAssembly(byte[]? data, string? key) => s_natives.LoadEncryptedAssembly(data, key);

    /// <summary>Marks this very loaded code package unloaded, so that it leaves the runtime's list of loaded assemblies.</summary>
    /// <param name="assembly">An assembly the runtime loaded.</param>
    /// <returns>True when the runtime had registered it (also when marked before); false otherwise.</returns>
    /// <exception cref="MissingMethodException">The runtime has no native call registered for it.</exception>
    public static bool UnloadAssembly(Assembly? assembly) => s_natives.UnloadAssembly(assembly);

    /// <summary>Marks every loaded code package with this simple name (case-sensitive) unloaded.</summary>
    /// <param name="assemblyName">The simple name.</param>
    /// <returns>True when at least one package has the name; false otherwise.</returns>
    /// <exception cref="MissingMethodException">The runtime has no native call registered for it.</exception>
    public static bool UnloadAssemblyByName(string? assemblyName) => s_natives.UnloadAssemblyByName(assemblyName);
}
