namespace Talvix;

/// <summary>
/// The signature keys under which the runtime registers the bodies of the script bridge
/// <c>Talvix.RuntimeApiEx</c>, and the delegate type each key holds.
/// </summary>
/// <remarks>
/// A key is the declaring type's full name, "::", the method name and the comma-separated full
/// parameter type names in parentheses, as <see cref="TalvixRuntime.NativeCallSignature"/> builds
/// it from the bridge's own method. Look a body up with
/// <see cref="TalvixRuntime.GetNativeCall{TDelegate}"/>.
/// </remarks>
public static class RuntimeApiExSignatures
{
    /// <summary>Key of <c>DisableInline(MethodInfo)</c>; the body is a <c>Func&lt;MethodInfo?, bool&gt;</c>.</summary>
    public const string DisableInline = "Talvix.RuntimeApiEx::DisableInline(System.Reflection.MethodInfo)";

    /// <summary>Key of <c>ResetInterpMethod(MethodInfo)</c>; the body is a <c>Func&lt;MethodInfo?, bool&gt;</c>.</summary>
    public const string ResetInterpMethod = "Talvix.RuntimeApiEx::ResetInterpMethod(System.Reflection.MethodInfo)";

    /// <summary>Key of <c>LoadEncryptedAssembly(byte[], string)</c>; the body is a <c>Func&lt;byte[]?, string?, Assembly?&gt;</c>.</summary>
    public const string LoadEncryptedAssembly = "Talvix.RuntimeApiEx::LoadEncryptedAssembly(System.Byte[],System.String)";

    /// <summary>Key of <c>UnloadAssembly(Assembly)</c>; the body is a <c>Func&lt;Assembly?, bool&gt;</c>.</summary>
    public const string UnloadAssembly = "Talvix.RuntimeApiEx::UnloadAssembly(System.Reflection.Assembly)";

    /// <summary>Key of <c>UnloadAssemblyByName(string)</c>; the body is a <c>Func&lt;string?, bool&gt;</c>.</summary>
    public const string UnloadAssemblyByName = "Talvix.RuntimeApiEx::UnloadAssemblyByName(System.String)";
}
