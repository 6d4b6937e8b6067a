using System.Reflection;

namespace Talvix;

/// <summary>
/// The script side of the native calls: each call forwards its arguments to the body registered
/// under its signature key and returns that body's result unchanged.
/// </summary>
/// <param name="resolve">Gives the body registered under a key, or raises the runtime's missing-method error.</param>
internal sealed class NativeCallBinding(Func<string, Delegate> resolve)
{
    private readonly NativeCallSlot<Func<MethodInfo?, bool>> _disableInline = new(RuntimeApiExSignatures.DisableInline, resolve);
    private readonly NativeCallSlot<Func<MethodInfo?, bool>> _resetInterpMethod = new(RuntimeApiExSignatures.ResetInterpMethod, resolve);
    private readonly NativeCallSlot<Func<byte[]?, string?, Assembly?>> _loadEncryptedAssembly = new(RuntimeApiExSignatures.LoadEncryptedAssembly, resolve);
    private readonly NativeCallSlot<Func<Assembly?, bool>> _unloadAssembly = new(RuntimeApiExSignatures.UnloadAssembly, resolve);
    private readonly NativeCallSlot<Func<string?, bool>> _unloadAssemblyByName = new(RuntimeApiExSignatures.UnloadAssemblyByName, resolve);

    public bool DisableInline(MethodInfo? m) => _disableInline.Body(m);

    public bool ResetInterpMethod(MethodInfo? m) => _resetInterpMethod.Body(m);

    public Assembly? LoadEncryptedAssembly(byte[]? data, string? key) => _loadEncryptedAssembly.Body(data, key);

    public bool UnloadAssembly(Assembly? assembly) => _unloadAssembly.Body(assembly);

    public bool UnloadAssemblyByName(string? assemblyName) => _unloadAssemblyByName.Body(assemblyName);
}
