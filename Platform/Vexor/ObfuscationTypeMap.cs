using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace Vexor;

/// <summary>
/// The map from a type's full name before obfuscation to the obfuscated type of an assembly,
/// read from the assembly's <see cref="ObfuscatedTypeAttribute"/> entries.
/// </summary>
/// <remarks>
/// An assembly without entries has an empty map. When two entries share a hash the first one
/// counts. Each assembly's entries are read once. Thread-safe.
/// </remarks>
public static class ObfuscationTypeMap
{
    private static readonly ConditionalWeakTable<Assembly, Dictionary<string, string>> s_maps = [];

    /// <summary>The obfuscated type whose full name before obfuscation was <paramref name="originalFullName"/>; null when the map has none.</summary>
    /// <exception cref="ArgumentNullException">An argument is null.</exception>
    public static Type? GetTypeByOriginalFullName(Assembly assembly, string originalFullName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(originalFullName);
        Dictionary<string, string> map = s_maps.GetValue(assembly, Read);
        return map.TryGetValue(HashName(originalFullName), out string? obfuscated)
            ? assembly.GetType(obfuscated, throwOnError: false)
            : null;
    }

    /// <summary>The key of a name in the map: lower-case hexadecimal SHA-256 of its UTF-8 bytes.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="originalFullName"/> is null.</exception>
    public static string HashName(string originalFullName)
    {
        ArgumentNullException.ThrowIfNull(originalFullName);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(originalFullName)));
    }

    private static Dictionary<string, string> Read(Assembly assembly)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);

        // Matched by name, not by type identity, so an entry still counts when the assembly bound
        // another copy of this library.
        foreach (CustomAttributeData data in assembly.GetCustomAttributesData())
        {
            if (data.AttributeType.FullName == typeof(ObfuscatedTypeAttribute).FullName
                && data.ConstructorArguments is [{ Value: string hash }, { Value: string obfuscated }])
            {
                map.TryAdd(hash.ToLowerInvariant(), obfuscated);
            }
        }

        return map;
    }
}
