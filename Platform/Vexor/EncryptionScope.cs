namespace Vexor;

/// <summary>
/// An encryption scope of the obfuscation runtime with its replaceable encryptor slot: the
/// static scope for constants enciphered under a key built into the code, the dynamic scope for
/// constants enciphered under the key the application installs at start-up.
/// </summary>
/// <remarks>The slots are process-wide; reads and writes of a slot are atomic.</remarks>
public sealed class EncryptionScope
{
    private volatile VexorEncryptor? _encryptor;

    private EncryptionScope(string name) => Name = name;

    /// <summary>The static scope; empty unless something installs an encryptor.</summary>
    public static EncryptionScope Static { get; } = new("static");

    /// <summary>The dynamic scope, whose encryptor deciphers the constants of obfuscated code.</summary>
    public static EncryptionScope Dynamic { get; } = new("dynamic");

    /// <summary>The scope's name ("static" or "dynamic").</summary>
    public string Name { get; }

    /// <summary>The scope's encryptor, or null when none is installed; setting it replaces any earlier one.</summary>
    public VexorEncryptor? Encryptor
    {
        get => _encryptor;
        set => _encryptor = value;
    }

    /// <summary>The scope's encryptor.</summary>
    /// <exception cref="InvalidOperationException">No encryptor is installed.</exception>
    public VexorEncryptor RequireEncryptor() =>
        _encryptor ?? throw new InvalidOperationException("The " + Name + " encryption scope has no encryptor installed.");
}
