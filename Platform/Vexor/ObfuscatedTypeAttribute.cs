namespace Vexor;

/// <summary>
/// One entry of an obfuscated assembly's type map, left on the assembly by the obfuscation step:
/// the hash of a type's full name before obfuscation and the type's full name after it.
/// </summary>
/// <remarks>
/// The name before obfuscation is kept only as <see cref="ObfuscationTypeMap.HashName"/> of it,
/// so the map does not undo the renaming for a reader of the assembly.
/// </remarks>
/// <param name="originalNameHash">Lower-case hexadecimal SHA-256 of the UTF-8 full name before obfuscation.</param>
/// <param name="obfuscatedFullName">The type's full name in the obfuscated assembly.</param>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ObfuscatedTypeAttribute(string originalNameHash, string obfuscatedFullName) : Attribute
{
    /// <summary>Lower-case hexadecimal SHA-256 of the UTF-8 full name before obfuscation.</summary>
    public string OriginalNameHash { get; } = originalNameHash;

    /// <summary>The type's full name in the obfuscated assembly.</summary>
    public string ObfuscatedFullName { get; } = obfuscatedFullName;
}
