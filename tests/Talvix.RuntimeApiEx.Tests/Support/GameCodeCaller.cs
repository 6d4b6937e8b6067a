using System.Reflection;
using Talvix;

namespace GameSDK.Probe;

/// <summary>Calls the bridge the way game code outside the Talvix namespace does, qualified and through a using.</summary>
public static class GameCodeCaller
{
    public static byte[]? DecryptQualified(byte[]? data, string? key) => Talvix.RuntimeApiEx.DecryptAssembly(data, key);

    public static byte[]? DecryptQualifiedGlobal(byte[]? data, string? key) => global::Talvix.RuntimeApiEx.DecryptAssembly(data, key);

    /// <summary>The bridge and the runtime's own types side by side under one using.</summary>
    public static (bool Unloaded, string Key) UnloadThroughUsing(Assembly? assembly) =>
        (RuntimeApiEx.UnloadAssembly(assembly), TalvixRuntime.NativeCallSignature(typeof(RuntimeApiEx).GetMethod(nameof(RuntimeApiEx.UnloadAssembly))!));
}
