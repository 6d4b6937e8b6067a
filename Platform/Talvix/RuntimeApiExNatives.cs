/*
 * Implements the native calls behind the script bridge: stopping a method from being inlined,
 * resetting its interpreted body, and loading or unloading code packages. RegisterAll puts each
 * body into the call table as a delegate bound to this object, so the calls work on the runtime
 * given to the constructor. The load and unload calls write their progress to the native log. The
 * only state kept here is the default key, cached after its first read.
 */
using System.Reflection;
using System.Text;

namespace Talvix;

/// <summary>The runtime's bodies of the script bridge's native calls.</summary>
internal sealed class RuntimeApiExNatives(TalvixRuntime runtime)
{
    private static readonly byte[] s_legacyMagic = "ENCRDLL\0"u8.ToArray();

    private byte[]? _legacyKey;

    public void RegisterAll(NativeCallTable table)
    {
        // Each delegate type must match the one documented for its key, because GetNativeCall
        // casts to the caller's type and throws on a mismatch.
        table.Register(RuntimeApiExSignatures.DisableInline, new Func<MethodInfo?, bool>(DisableInline));
        table.Register(RuntimeApiExSignatures.ResetInterpMethod, new Func<MethodInfo?, bool>(ResetInterpMethod));
        table.Register(RuntimeApiExSignatures.LoadEncryptedAssembly, new Func<byte[]?, string?, Assembly?>(LoadEncryptedAssembly));
        table.Register(RuntimeApiExSignatures.UnloadAssembly, new Func<Assembly?, bool>(UnloadAssembly));
        table.Register(RuntimeApiExSignatures.UnloadAssemblyByName, new Func<string?, bool>(UnloadAssemblyByName));
    }

    public bool DisableInline(MethodInfo? m)
    {
        if (m is null || !RuntimeBinding.IsBound(m))
        {
            return false;
        }

        // A host method has no image, so nothing would stop it being inlined: say so instead of
        // reporting a decision that was never stored.
        MethodBodyCacheEntry? entry = runtime.MethodBodies.GetOrCreateEntry(m);
        // SetDecision overwrites an earlier decision; a later Decide then returns Never, since it
        // only replaces Undecided.
        entry?.SetDecision(InlineDecision.Never);
        return entry is not null;
    }

    public bool ResetInterpMethod(MethodInfo? m) => runtime.InterpretedBodies.Reset(m);

    /// <summary>
    /// Null data or a failed allocation gives null, while an empty key or bytes that are no
    /// assembly throw.
    /// </summary>
    public Assembly? LoadEncryptedAssembly(byte[]? data, string? key)
    {
        TalvixNativeLog log = runtime.NativeLog;
        if (data is null)
        {
            log.Write("[Talvix] LoadEncryptedAssembly: null input");
            return null;
        }

        // Logged before the header is checked, so it also appears for plain images, where no key
        // is used.
        if (key is null)
        {
            log.Write("[Talvix] LoadEncryptedAssembly: use default key");
        }

        byte[] image = data;
        if (data.AsSpan().StartsWith(s_legacyMagic))
        {
            log.Write("[Talvix] Detected encrypted DLL, decrypting...");
            byte[] keyBytes = key is null ? LegacyKey() : KeyBytes(key);
            // An empty key would make the modulo below divide by zero.
            if (keyBytes.Length == 0)
            {
                throw new ArgumentException("The key has no characters before its first U+0000.", nameof(key));
            }

            // The magic takes 8 bytes, so 20 bytes of input leave a 12-byte image; the prefix
            // match rules out a negative length.
            byte[]? plain = Allocate(data.Length - s_legacyMagic.Length);
            if (plain is null)
            {
                log.Write("[Talvix] Failed to allocate memory for decryption");
                return null;
            }

            // XOR with the key repeated: under a 3-byte key, plain[4] is data[12] ^ keyBytes[1].
            for (int i = 0; i < plain.Length; i++)
            {
                plain[i] = (byte)(data[s_legacyMagic.Length + i] ^ keyBytes[i % keyBytes.Length]);
            }

            image = plain;
        }
        else
        {
            log.Write("[Talvix] No encryption detected, loading directly");
        }

        // The deciphered buffer is handed over without another copy and dropped when the load
        // returns; the caller's own array is copied by the load.
        Assembly? assembly = ReferenceEquals(image, data) ? runtime.LoadAssemblyFromBytes(data) : runtime.LoadOwnedImage(image);
        if (assembly is null)
        {
            log.Write("[Talvix] LoadAssemblyFromBytes failed");
            return null;
        }

        log.Write("[Talvix] Loaded assembly: " + assembly.GetName().Name);
        return assembly;
    }

    public bool UnloadAssembly(Assembly? assembly)
    {
        TalvixNativeLog log = runtime.NativeLog;
        if (assembly is null)
        {
            log.Write("[Talvix] UnloadAssembly: null assembly");
            return false;
        }

        // Refuses look-alikes such as UnboundAssembly, whose type differs from the runtime's own
        // assembly type.
        if (!RuntimeBinding.IsBound(assembly))
        {
            log.Write("[Talvix] UnloadAssembly: assembly pointer is null");
            return false;
        }

        string name = assembly.GetName().Name ?? string.Empty;
        log.Write("[Talvix] Unloading assembly: " + name);
        return ReportUnload(runtime.Assemblies.MarkUnloaded(assembly), name);
    }

    public bool UnloadAssemblyByName(string? assemblyName)
    {
        TalvixNativeLog log = runtime.NativeLog;
        if (assemblyName is null)
        {
            log.Write("[Talvix] UnloadAssemblyByName: null assembly name");
            return false;
        }

        // Unpaired surrogates become U+FFFD when encoded, so decoding the bytes again logs the
        // name actually searched for.
        byte[] utf8 = Encoding.UTF8.GetBytes(assemblyName);
        string shown = Encoding.UTF8.GetString(utf8);
        log.Write("[Talvix] Unloading assembly by name: " + shown);
        return ReportUnload(runtime.Assemblies.MarkUnloadedByName(utf8), shown);
    }

    private bool ReportUnload(bool found, string name)
    {
        runtime.NativeLog.Write((found ? "[Talvix] Assembly unloaded successfully: " : "[Talvix] Failed to unload assembly: ") + name);
        return found;
    }

    /// <summary>The key's UTF-8 bytes up to, not including, its first U+0000.</summary>
    internal static byte[] KeyBytes(string key)
    {
        // "ab\0cd" gives the bytes of "ab"; a key starting with U+0000 gives an empty array, which
        // LoadEncryptedAssembly rejects.
        int end = key.IndexOf('\0', StringComparison.Ordinal);
        return Encoding.UTF8.GetBytes(end < 0 ? key : key[..end]);
    }

    private byte[] LegacyKey()
    {
        // Read on first need, not at start-up, and kept: a missing setting only fails the loads
        // that need it.
        byte[]? key = Volatile.Read(ref _legacyKey);
        // Without a lock, concurrent first callers may each read the setting, and the last write
        // stays. If the read throws, nothing is cached and the next call tries again.
        if (key is null)
        {
            key = LegacyKeySetting.Read();
            Volatile.Write(ref _legacyKey, key);
        }

        return key;
    }

    private static byte[]? Allocate(int length)
    {
        try
        {
            // The array's contents are arbitrary until the caller's loop has overwritten every
            // byte.
            return GC.AllocateUninitializedArray<byte>(length);
        }
        catch (OutOfMemoryException)
        {
            return null;
        }
    }
}
